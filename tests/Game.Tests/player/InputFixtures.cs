/*
 * Feeds keys and pads to a test world and records what a controller reports back. Press, Release
 * and ConnectPad queue their events first and then run one frame, so the caller sees the world
 * after that input was read. RecordingResponder turns each callback into a line of text, which
 * lets a test compare a whole sequence at once.
 */
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Game.Tests.Players;

/// <summary>Small input worlds: keys and pads fed straight into the next frame.</summary>
internal static class InputFixtures
{
    /// <summary>Input settings whose named axes come only from the virtual-axis sticks, so the phone map reads nothing.</summary>
    public static InputSettings JoyAxesOnly()
    {
        var settings = InputSettings.CreateSample();
        foreach (var axis in settings.Axes)
        {
            // The match is ordinal, so case counts: an axis named "JoyX" keeps its pad axis, while
            // "joyX" or "Horizontal" loses it.
            if (!axis.Name.StartsWith("Joy", System.StringComparison.Ordinal))
            {
                axis.PadAxis = PadAxis.None;
            }
        }

        return settings;
    }

    /// <summary>
    /// Codes given together go down in the same frame and stay down until they are released. With
    /// no codes this just runs a frame.
    /// </summary>
    public static void Press(this World world, params int[] codes)
    {
        foreach (var code in codes)
        {
            world.Input.Feed.KeyDown(code);
        }

        world.RunFrame();
    }

    public static void Release(this World world, params int[] codes)
    {
        foreach (var code in codes)
        {
            world.Input.Feed.KeyUp(code);
        }

        world.RunFrame();
    }

    public static void ConnectPad(this World world, string name, int slot = 1)
    {
        world.Input.Feed.PadConnected(slot, name);
        world.RunFrame();
    }
}

/// <summary>Records the edges a controller tells, in order.</summary>
internal sealed class RecordingResponder : IPlayerInputResponder
{
    /// <summary>
    /// A charge follows its edge name after a space, as in "ChargeDown Positive".
    /// </summary>
    public List<string> Calls { get; } = [];

    public void OnChargeButtonDown(Charge charge) => Calls.Add("ChargeDown " + charge);

    public void OnChargeButtonUp(Charge charge) => Calls.Add("ChargeUp " + charge);

    public void OnSuitChargeButtonDown(Charge charge) => Calls.Add("SuitChargeDown " + charge);

    public void OnSuitChargeButtonUp(Charge charge) => Calls.Add("SuitChargeUp " + charge);

    public void OnSuitButton() => Calls.Add("Suit");

    public void OnSuitCancel() => Calls.Add("SuitCancel");

    public void OnBlinkButton() => Calls.Add("Blink");
}
