using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Presentation;

namespace Brassholm.BossesFirst;

/// <summary>The beams the furnace breathes between bites and its small timed effects.</summary>
public partial class Fernus
{
    /// <summary>Name of the beam loop routine, by which the fight starts and stops it.</summary>
    public const string BeamLoopRoutine = "BeamLoop";

    /// <summary>Where a beam hangs below <see cref="fieldSource"/>.</summary>
    public static readonly Vector3 BeamLocalPosition = new(-0.02839213f, 0f, 0.01096775f);

    /// <summary>The bend of every beam, applied after its own time-driven transformation (points as row vectors).</summary>
    public static readonly Matrix4x4 BeamPostTransformation = Matrix4x4.Transpose(new Matrix4x4(
        1.01f, -1.4f, -0.04f, -0.07f,
        0f, 1.02f, 0f, 0f,
        0f, 0f, 1.01f, 0.1f,
        0f, 0.87f, 0.25f, 1.15f));

    /// <summary>Creates a beam from the template at the furnace and lists it among the live beams; shows the cone.</summary>
    public FieldProjection? Create(FieldSpec spec)
    {
        SetActive(fernusCone, true);
        if (!fieldProjection.Exists())
        {
            GameLog.Error("The furnace " + Entity.Path + " has no beam template", Entity);
            return null;
        }

        var beam = World.Instantiate(fieldProjection!, Entity.Position, Entity.Rotation);
        if (beam is null)
        {
            return null;
        }

        beam.Entity.SetActive(true);
        if (spec.base_transformation is { } baseTransformation)
        {
            beam.baseTransformation = baseTransformation;
        }

        if (!spec.custom_post_transformation.IsIdentity)
        {
            beam.customPostTransformation = spec.custom_post_transformation;
        }

        beam.UpdateProjection();
        fieldProjections.Add(beam.Entity);
        return beam;
    }

    /// <summary>Hides the cone and destroys every object of the list that still exists; the list is emptied.</summary>
    public void CleanUp(List<Entity> objects)
    {
        SetActive(fernusCone, false);
        foreach (var item in objects)
        {
            if (item.Exists())
            {
                item.Destroy();
            }
        }

        objects.Clear();
    }

    /// <summary>Removes the beams.</summary>
    public void CleanUpFieldProjections() => CleanUp(fieldProjections);

    /// <summary>Removes the kill-zone projections.</summary>
    public void CleanUpKillZoneProjections() => CleanUp(killZoneProjections);

    /// <summary>Removes both kinds.</summary>
    public void CleanUpAll()
    {
        CleanUpFieldProjections();
        CleanUpKillZoneProjections();
    }

    /// <summary>Grows the mouth flame one step after <paramref name="delay"/> seconds, then the next steps 0.03 s apart.</summary>
    public IEnumerator<Wait> ExpandMouthFlame(int steps, float delay)
    {
        yield return Seconds(delay);

        if (mouthFlames.Exists())
        {
            var scale = mouthFlames!.LocalScale;
            mouthFlames.LocalScale = scale with { X = scale.X + 3.87459e-5f, Y = scale.Y + 2.9662944e-5f };
        }

        if (steps - 1 > 0)
        {
            StartRoutine(ExpandMouthFlame(steps - 1, 0.03f));
        }
    }

    /// <summary>Scales the mouth flame to nothing.</summary>
    public void ExtinguishMouthFlames()
    {
        if (mouthFlames.Exists())
        {
            var scale = mouthFlames!.LocalScale;
            mouthFlames.LocalScale = scale with { X = 0f, Y = 0f };
        }
    }

    /// <summary>Raises the back flames by 0.1 units every 0.1 s, <paramref name="steps"/> times.</summary>
    public IEnumerator<Wait> RaiseBackFlames(int steps) => MoveBackFlames(steps, 0.1f);

    /// <summary>Lowers the back flames by 0.1 units every 0.1 s, <paramref name="steps"/> times.</summary>
    public IEnumerator<Wait> ExtinguishBackFlames(int steps) => MoveBackFlames(steps, -0.1f);

    /// <summary>Shows the mouth explosions one after another with a quake, then fades them slowly.</summary>
    public IEnumerator<Wait> ExplodeMouth()
    {
        CameraController.StopShakeScreen();
        CameraController.StartShakeScreen();
        foreach (var explosion in mouthExplosions)
        {
            if (!explosion.Exists())
            {
                continue;
            }

            SetExplosionAlpha(explosion, 1f);
            ShowExplosion(explosion, true);
            SoundConfig.play(audioSources.Exists() ? audioSources!.GetIdle() : null, groups.mouthExplode, SoundPriority.Default, sceneSounds);
            if (explosion.DefaultClip is { } clip)
            {
                explosion.Play(clip);
            }

            yield return Wait.Seconds(0.3);
        }

        var third = currentState == FernusState.third;
        yield return Wait.Seconds(third ? 2 : 8);

        StartRoutine(FadeMouthExplosion(third ? 0.1f : 0.25f), nameof(FadeMouthExplosion));
    }

    /// <summary>Lowers every explosion's tint alpha by 0.025 each <paramref name="delay"/> seconds until one is nearly clear.</summary>
    public IEnumerator<Wait> FadeMouthExplosion(float delay)
    {
        var done = mouthExplosions.Length == 0;
        foreach (var explosion in mouthExplosions)
        {
            if (explosion.Exists() && explosion.Entity.Get<Drawable>() is { } drawable)
            {
                var color = drawable.Material.GetColor(Material.TintColorProperty);
                var alpha = color.A - 0.025f;
                drawable.Material.SetColor(Material.TintColorProperty, color with { A = alpha });
                done |= alpha <= 0.0125f;
            }
        }

        if (done)
        {
            yield break;
        }

        yield return Seconds(delay);

        StartRoutine(FadeMouthExplosion(delay), nameof(FadeMouthExplosion));
    }

    // A float delay widened to double lies a hair above its decimal value, which would cost a whole frame per wait.
    private static Wait Seconds(float delay) => Wait.Seconds(Math.Round(delay, 6));

    /// <summary>Every chew smoke emits and plays.</summary>
    public void PlayChewSmoke()
    {
        foreach (var system in chewSmoke)
        {
            if (system.Exists())
            {
                system.EmissionEnabled = true;
                system.Play();
            }
        }
    }

    /// <summary>Every chew smoke stops emitting, and a second later stops.</summary>
    public void StopChewSmoke()
    {
        foreach (var system in chewSmoke)
        {
            if (system.Exists())
            {
                system.EmissionEnabled = false;
            }
        }

        StartRoutine(ShutOffChewSmoke(), nameof(ShutOffChewSmoke));
    }

    /// <summary>After 2.7 s the mouth dies: the dead picture and the black smoke show.</summary>
    public IEnumerator<Wait> ChangeJawOnDeath()
    {
        yield return Wait.Seconds(2.7083333);

        SetActive(mouthClosed, false);
        SetActive(mouthOpen, false);
        SetAll(smoke, false);
        SetAll(blackSmoke, true);
        SetActive(mouthDead, true);
    }

    /// <summary>After 2.5 s the haptic of the furnace's fall.</summary>
    public IEnumerator<Wait> LaunchHaptic()
    {
        yield return Wait.Seconds(2.5);

        HapticsBrassholm.Instance?.OnFloor_fall(2000);
    }

    private IEnumerator<Wait> ShutOffChewSmoke()
    {
        yield return Wait.Seconds(1);

        StopChewSmokeNow();
    }

    private void StopChewSmokeNow()
    {
        foreach (var system in chewSmoke)
        {
            if (system.Exists())
            {
                system.Stop();
            }
        }
    }

    private void StartBeamLoop() => StartRoutine(BeamLoop(), BeamLoopRoutine);

    private void StopBeamLoop() => StopRoutine(BeamLoopRoutine);

    private IEnumerator<Wait> BeamLoop()
    {
        SetActive(flameKillzone, false);
        if (mouth.Exists())
        {
            mouth!.Enabled = true;
        }

        eating = false;
        if (currentState != FernusState.third)
        {
            yield return Wait.Seconds(1);
        }

        var spec = new FieldSpec();
        while (true)
        {
            spec.custom_post_transformation = BeamPostTransformation;
            CrossFade("Beam");
            FadeIn(mouthSoundSource, groups.beam);
            FadeIn(bodySoundSource, groups.movement);
            yield return Wait.Seconds(1);

            MouthOpen();
            Attach(Create(spec));
            yield return Wait.Seconds(2.6);

            FadeOut(bodySoundSource);
            FadeOut(mouthSoundSource);
            FadeIn(mouthSoundSource, groups.beam);
            FadeIn(bodySoundSource, groups.movement);
            CleanUpFieldProjections();
            Attach(Create(spec));
            yield return Wait.Seconds(2.6);

            FadeOut(bodySoundSource);
            FadeOut(mouthSoundSource);
            CleanUpFieldProjections();
            yield return Wait.Seconds(1);

            CleanUpFieldProjections();
        }
    }

    private void Attach(FieldProjection? beam)
    {
        if (beam is not null && fieldSource.Exists())
        {
            beam.Entity.SetParent(fieldSource, keepWorldPose: false);
            beam.Entity.LocalPosition = BeamLocalPosition;
        }
    }

    private IEnumerator<Wait> MoveBackFlames(int steps, float by)
    {
        yield return Wait.Seconds(0.1);

        if (backFlames.Exists())
        {
            backFlames!.Position += new Vector3(0f, by, 0f);
        }

        if (steps - 1 > 0)
        {
            StartRoutine(MoveBackFlames(steps - 1, by));
        }
    }

    private static void ShowExplosion(SpritePlayer? explosion, bool shown)
    {
        if (explosion.Exists() && explosion!.Entity.Get<Drawable>() is { } drawable)
        {
            drawable.Enabled = shown;
        }
    }

    private static void SetExplosionAlpha(SpritePlayer? explosion, float alpha)
    {
        if (explosion.Exists() && explosion!.Entity.Get<Drawable>() is { } drawable)
        {
            var color = drawable.Material.GetColor(Material.TintColorProperty);
            drawable.Material.SetColor(Material.TintColorProperty, color with { A = alpha });
        }
    }

    /// <summary>What a beam is made from: an optional time-driven transformation and a post-transformation.</summary>
    public sealed class FieldSpec
    {
        /// <summary>Applied after the beam's time-driven transformation; the identity keeps the template's own.</summary>
        public Matrix4x4 custom_post_transformation { get; set; } = Matrix4x4.Identity;

        /// <summary>Replaces the template's time-driven transformation when set.</summary>
        public Func<float, Matrix4x4>? base_transformation { get; set; }
    }

    /// <summary>The same record for kill-zone projections, which nothing creates.</summary>
    public sealed class KillZoneSpec
    {
        /// <summary>Applied after the projection's time-driven transformation.</summary>
        public Matrix4x4 custom_post_transformation { get; set; } = Matrix4x4.Identity;

        /// <summary>Replaces the template's time-driven transformation when set.</summary>
        public Func<float, Matrix4x4>? base_transformation { get; set; }
    }
}
