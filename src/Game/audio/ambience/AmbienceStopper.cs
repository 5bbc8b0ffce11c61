using System.Numerics;
using System.Text;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>A trigger volume that stops every channel of its mask each time the player walks in.</summary>
public class AmbienceStopper : Behavior
{
    /// <summary>The single channel of older data; folded into the mask on its first read.</summary>
    public AmbienceControllerIndex controller;

    /// <summary>Set once the mask holds <see cref="controller"/>; from then on the mask alone counts.</summary>
    public bool usingControllers;

    /// <summary>Fade-out time of the stops.</summary>
    public float cancelFadeOutTime = 3f;

    /// <summary>What the stops end.</summary>
    public AmbienceStopperAction action;

    /// <summary>Centre of the box drawn while authoring.</summary>
    public Vector2 boxCenter;

    /// <summary>Size of the box drawn while authoring.</summary>
    public Vector2 boxSize;

    private int mask;
    private string? label;

    /// <summary>The channels to stop, bit n for channel n; reading it first folds in <see cref="controller"/>.</summary>
    public int controllers
    {
        get
        {
            if (!usingControllers)
            {
                mask |= 1 << (int)controller;
                usingControllers = true;
            }

            return mask;
        }
        set
        {
            mask = value;
            label = null;
        }
    }

    /// <summary>The names of the channels in the mask, joined by ",".</summary>
    public string displayLabel
    {
        get
        {
            if (label is null)
            {
                var text = new StringBuilder();
                var bits = controllers;
                for (var i = 0; i < AmbienceController.ChannelCount; i++)
                {
                    if ((bits & (1 << i)) != 0)
                    {
                        text.Append(text.Length > 0 ? "," : string.Empty).Append((AmbienceControllerIndex)i);
                    }
                }

                label = text.ToString();
            }

            return label;
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<IPlayerPort>() is null)
        {
            return;
        }

        var bits = controllers;
        for (var i = 0; i < AmbienceController.ChannelCount; i++)
        {
            if ((bits & (1 << i)) != 0)
            {
                AmbienceController.Command(new AmbienceTriggerCommand
                {
                    controllerIndex = (AmbienceControllerIndex)i,
                    name = string.Empty,
                    priority = action == AmbienceStopperAction.KillPrimary ? AmbiencePriority.Primary : AmbiencePriority.Secondary,
                    cancelFadeOutTime = cancelFadeOutTime,
                });
            }
        }
    }
}
