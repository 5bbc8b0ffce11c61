using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.BossesFinal;

/// <summary>
/// A row of emitters that fires a beam object a set number of times, each after the emitters' start clip, and then
/// turns the emitters off and reports to the crown.
/// </summary>
public class BeamEmitter : Behavior
{
    /// <summary>The start clip of every emitter.</summary>
    public const string BeamStartClip = "beamStart";

    /// <summary>The emitters.</summary>
    public SpritePlayer[] emitters = [];

    /// <summary>The beam switched on and off.</summary>
    public Entity? beam;

    /// <summary>Seconds each beam stays on.</summary>
    public float beamLiveTime = 1;

    /// <summary>Seconds from the end of one beam to the start of the next.</summary>
    public float timeBetweenBeams = 2;

    /// <summary>Beams per firing.</summary>
    public int repeatTimes = 3;

    /// <summary>Told when the emitters turn off.</summary>
    public Crown? crown;

    /// <summary>The length of the first emitter's start clip, taken at wake-up.</summary>
    [NotSerialized]
    public float lengthOfEmStrAnim;

    /// <summary>The King-fight sounds (the emitters play none of their own).</summary>
    [NotSerialized]
    public KingSounds? localSoundConfig;

    /// <summary>Plays the start clips and runs the beams.</summary>
    public void FireBeam()
    {
        PlayEmitterStart();
        StartRoutine(BeamLoop(), nameof(BeamLoop));
    }

    /// <summary>Every emitter faces the main camera and plays its start clip.</summary>
    public void PlayEmitterStart()
    {
        var camera = MainCamera.Find(World);
        for (var i = 0; i < emitters.Length; i++)
        {
            if (!emitters[i].Exists())
            {
                continue;
            }

            if (emitters[i].Entity.Get<SpriteDrawable>() is { } sprite)
            {
                sprite.RenderCamera = camera;
            }

            emitters[i].Play(BeamStartClip);
        }
    }

    /// <summary>The beams: each after the start clip, on for <see cref="beamLiveTime"/>, then the next start.</summary>
    public IEnumerator<Wait> BeamLoop()
    {
        var times = repeatTimes;
        if (times < 0)
        {
            World.Log.Warning("Beam emitter " + Entity.Path + " has a negative repeat count (" + times + "); it fires no beam", Entity);
            times = 0;
        }

        for (var i = 0; i < times; i++)
        {
            yield return Wait.Seconds(Waiter.Seconds(lengthOfEmStrAnim));
            SetBeam(true);
            yield return Wait.Seconds(Waiter.Seconds(beamLiveTime));
            SetBeam(false);
            if (i < times - 1)
            {
                yield return Wait.Seconds(Waiter.Seconds(timeBetweenBeams - lengthOfEmStrAnim));
                PlayEmitterStart();
            }
        }

        EmittersTurnOff();
    }

    /// <summary>Reports to the crown and switches every emitter's object off.</summary>
    public void EmittersTurnOff()
    {
        if (crown.Exists())
        {
            crown!.HorizontalBeamDone();
        }

        for (var i = 0; i < emitters.Length; i++)
        {
            if (emitters[i].Exists())
            {
                emitters[i].Entity.SetActive(false);
            }
        }
    }

    protected override void OnWake()
    {
        localSoundConfig = SoundConfig.config?.king;
        lengthOfEmStrAnim = emitters.Length > 0 && emitters[0].Exists() ? (float)emitters[0].LengthOf(BeamStartClip) : 0;
    }

    private void SetBeam(bool on)
    {
        if (beam.Exists())
        {
            beam!.SetActive(on);
        }
    }
}
