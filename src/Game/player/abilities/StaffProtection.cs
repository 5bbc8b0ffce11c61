using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// A zone that glows while a staff charge of its own polarity stays inside it and tells a protected object so; the
/// glow fades back to its resting opacity afterwards. It exists only for a player who has the staff.
/// </summary>
public sealed class StaffProtection : Behavior
{
    // The glow's excess over its resting opacity shrinks to this share per second.
    private const float FadePerSecond = 0.0008f;

    /// <summary>The resting opacity of the glow.</summary>
    public float bottomAlpha;

    /// <summary>The polarity the zone answers to.</summary>
    public Charge charge;

    /// <summary>The object to tell; may be none.</summary>
    public Entity? listener;

    /// <summary>The first component on <see cref="listener"/> that is protected by the zone.</summary>
    [NotSerialized]
    public IStaffProtected? _listener;

    /// <summary>The current glow opacity.</summary>
    [NotSerialized]
    public float currentCharge;

    /// <summary>The renderer's own material.</summary>
    [NotSerialized]
    public Material? localMat;

    /// <summary>The material's tint when the zone woke.</summary>
    [NotSerialized]
    public ColorRgba localColor;

    /// <summary>Staff charge hands inside the zone, each once.</summary>
    [NotSerialized]
    public List<Collider> activeColliders = [];

    /// <summary>The same hands, parallel to <see cref="activeColliders"/>.</summary>
    [NotSerialized]
    public List<StaffChargeHand> activeStaffChargeHands = [];

    /// <summary>The opacity last written to the material.</summary>
    [NotSerialized]
    public float prev_charge;

    // Whether the renderer was on at wake, to be restored once a player with the staff is found.
    private bool drawn;

    /// <summary>
    /// Waits until a player exists, then removes the zone when that player lacks the staff. Until the answer the zone
    /// is not drawn: its scene is drawn in the frame it arrives, and a zone that goes would show for that frame.
    /// </summary>
    public IEnumerator<Wait> DestroyIfMissingStaff()
    {
        var renderer = Entity.Get<Drawable>();
        if (renderer is not null)
        {
            renderer.Enabled = false;
        }

        while (Player.player is null)
        {
            yield return Wait.NextFrame;
        }

        if (!Player.player.haveStaff)
        {
            Entity.Destroy();
        }
        else if (renderer is not null)
        {
            renderer.Enabled = drawn;
        }
    }

    protected override void OnWake()
    {
        if (Entity.Get<Drawable>() is { } renderer)
        {
            drawn = renderer.Enabled;
            localMat = renderer.Material;
            localColor = localMat.GetColor(Material.TintColorProperty);
        }
        else
        {
            World.Log.Warning("Staff protection zone '" + Entity.Name + "' has no renderer; it cannot glow", Entity);
            localColor = ColorRgba.White;
        }

        currentCharge = localColor.A;
        prev_charge = currentCharge;
        if (listener is { IsAlive: true } target)
        {
            _listener = target.Get<IStaffProtected>();
            if (_listener is null)
            {
                World.Log.Warning("Staff protection zone '" + Entity.Name + "': '" + target.Name + "' has nothing to protect", Entity);
            }
        }
    }

    protected override void OnEnable() => StartRoutine(DestroyIfMissingStaff(), nameof(DestroyIfMissingStaff));

    protected override void OnTriggerEnter(TriggerReport report)
    {
        // A pulsing hand enters again every 0.2 s without ever leaving; it is tracked once.
        if (report.OtherEntity.Get<StaffChargeHand>() is { } hand && !activeColliders.Contains(report.Other))
        {
            activeColliders.Add(report.Other);
            activeStaffChargeHands.Add(hand);
        }
    }

    protected override void OnTriggerExit(TriggerReport report)
    {
        var index = activeColliders.IndexOf(report.Other);
        if (index >= 0)
        {
            activeColliders.RemoveAt(index);
            activeStaffChargeHands.RemoveAt(index);
        }
    }

    protected override void OnTriggerStay(TriggerReport report)
    {
        var index = activeColliders.IndexOf(report.Other);
        if (index < 0 || activeStaffChargeHands[index] is not { IsAlive: true } hand || hand.charge != charge)
        {
            return;
        }

        currentCharge = 1;
        _listener?.OnProtected();
    }

    protected override void OnFixedStep()
    {
        // Hands destroyed with their beam never report an exit.
        for (var i = activeColliders.Count - 1; i >= 0; i--)
        {
            if (!activeColliders[i].Exists())
            {
                activeColliders.RemoveAt(i);
                activeStaffChargeHands.RemoveAt(i);
            }
        }

        currentCharge = bottomAlpha + ((currentCharge - bottomAlpha) * MathF.Pow(FadePerSecond, (float)World.Clock.FixedStep));
        var random = World.Random;
        var scale = Entity.LocalScale;
        Entity.LocalScale = scale with { X = random.Range(0.99f, 1.01f), Y = random.Range(0.99f, 1.01f) };
    }

    protected override void OnStep()
    {
        if (MathF.Abs(currentCharge - prev_charge) > 1e-6f && localMat is not null)
        {
            localMat.SetColor(Material.TintColorProperty, localColor with { A = currentCharge });
        }

        prev_charge = currentCharge;
    }
}
