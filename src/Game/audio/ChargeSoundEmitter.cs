using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>
/// Plays the start, loop and stop sounds of a body's charge from groups of three. The groups are registered here;
/// playing them is a further part of this class.
/// </summary>
public partial class ChargeSoundEmitter : Behavior, IAttractorListener
{
    /// <summary>The registered groups, in registration order.</summary>
    [NotSerialized]
    public List<ChargeSoundGroup> groups = [];

    /// <summary>The looping sounds are paused with the game.</summary>
    [NotSerialized]
    public bool loopsPaused;

    /// <summary>Appends a group of the receive, maintain and loose sounds and returns its index.</summary>
    public int AddChargeSoundTripple(SoundGroupPolarized? receive, SoundGroupPolarized? maintain, SoundGroupPolarized? loose, bool attractorDriven = true)
    {
        groups.Add(new ChargeSoundGroup { receive = receive, maintain = maintain, loose = loose, attractorDriven = attractorDriven });
        return groups.Count - 1;
    }

    /// <summary>Marks a group active.</summary>
    public void ActivateGroup(int index)
    {
        if ((uint)index < (uint)groups.Count)
        {
            groups[index].active = true;
        }
    }

    /// <summary>Marks a group inactive.</summary>
    public void DeactivateGroup(int index)
    {
        if ((uint)index < (uint)groups.Count)
        {
            groups[index].active = false;
        }
    }

    /// <summary>Mutes the playing loops while the game is paused.</summary>
    public void PauseLoopingSounds() => loopsPaused = true;

    /// <summary>Un-mutes the loops when the game resumes.</summary>
    public void UnPauseLoopingSounds() => loopsPaused = false;

    /// <inheritdoc/>
    public void OnChargeChange(Charge oldCharge, Charge newCharge)
    {
    }

    /// <inheritdoc/>
    public void OnChargeReset(Charge charge)
    {
    }

    /// <inheritdoc/>
    public void OnChargeableChange(bool chargeable)
    {
    }
}

/// <summary>One registered group of a <see cref="ChargeSoundEmitter"/>.</summary>
public sealed class ChargeSoundGroup
{
    /// <summary>The sound of receiving a charge.</summary>
    public SoundGroupPolarized? receive;

    /// <summary>The loop while charged.</summary>
    public SoundGroupPolarized? maintain;

    /// <summary>The sound of losing the charge.</summary>
    public SoundGroupPolarized? loose;

    /// <summary>The attractor drives volume and pitch.</summary>
    public bool attractorDriven;

    /// <summary>The group plays.</summary>
    public bool active;
}
