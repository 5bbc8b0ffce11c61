using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>One timed rumble: length, constant strength and a right pan moving from start to end over its length.</summary>
public record struct RumbleData
{
    /// <summary>Length in seconds.</summary>
    public float _rumbleTime;

    /// <summary>Strength, 0 to 1.</summary>
    public float _rumbleStrength;

    /// <summary>Right pan at the start (0 left motor only, 1 right only).</summary>
    public float _rightPanStart;

    /// <summary>Right pan at the end.</summary>
    public float _rightPanEnd;

    /// <summary>Real time when the rumble was made.</summary>
    public float _startTime;

    /// <summary>0 for untagged rumbles, otherwise the tag.</summary>
    public int _specialID;

    /// <summary>A rumble starting now on the real-time clock.</summary>
    public RumbleData(float rumbleTime, float rumbleStrength, float rightPanStart, float rightPanEnd)
    {
        (_rumbleTime, _rumbleStrength, _rightPanStart, _rightPanEnd) = (rumbleTime, rumbleStrength, rightPanStart, rightPanEnd);
        _startTime = Now();
        _specialID = 0;
    }

    /// <summary>Tags the rumble.</summary>
    public void SetSpecialID(int id) => _specialID = id;

    /// <summary>The tag.</summary>
    public readonly int GetSpecialID() => _specialID;

    /// <summary>The strength.</summary>
    public readonly float GetRumbleStrength() => _rumbleStrength;

    /// <summary>The pan now, moved linearly from start to end over the length.</summary>
    public readonly float GetCurrentRumblePan()
    {
        var fraction = _rumbleTime <= 0 ? 1f : Math.Clamp((Now() - _startTime) / _rumbleTime, 0f, 1f);
        return _rightPanStart + ((_rightPanEnd - _rightPanStart) * fraction);
    }

    /// <summary>The length minus the elapsed real time; negative once over.</summary>
    public readonly float GetTimeLeft() => _rumbleTime - (Now() - _startTime);

    private static float Now() => (float)World.RequireCurrent().Clock.RealTime;
}

/// <summary>
/// The list of running rumbles, reduced once a frame on real time to a left and a right strength and pan. The result
/// goes to no device in this edition.
/// </summary>
public sealed class ConsoleRumbleHelper : Behavior
{
    /// <summary>Name of the helper's object.</summary>
    public const string ObjectName = "RUMBLE HELPER";

    /// <summary>The running rumbles.</summary>
    [NotSerialized]
    public List<RumbleData> currentRumbles = [];

    /// <summary>Rumbles found over in this frame.</summary>
    [NotSerialized]
    public List<RumbleData> rumbleCleanupList = [];

    /// <summary>The strongest right strength of the last frame.</summary>
    public float RightStrength { get; private set; }

    /// <summary>The strongest left strength of the last frame.</summary>
    public float LeftStrength { get; private set; }

    /// <summary>The largest right pan of the last frame.</summary>
    public float RightPan { get; private set; }

    /// <summary>The largest left pan of the last frame.</summary>
    public float LeftPan { get; private set; }

    /// <summary>The helper, made as an object "RUMBLE HELPER" kept across loads when none exists.</summary>
    public static ConsoleRumbleHelper? instance
    {
        get
        {
            var world = World.RequireCurrent();
            if (SingleInstance<ConsoleRumbleHelper>.Instance is { } live)
            {
                return live;
            }

            var holder = world.CreateEntity(ObjectName);
            holder.KeepAcrossLoads = true;
            return holder.Add<ConsoleRumbleHelper>();
        }
    }

    protected override void OnWake()
    {
        // The first helper keeps its running rumbles; a later one leaves.
        if (!SingleInstance<ConsoleRumbleHelper>.Claim(this))
        {
            Entity.Destroy();
            return;
        }

        KeptObjects.Keep(Entity);
    }

    /// <summary>Appends an untagged rumble with one pan.</summary>
    public static void RumbleForSeconds(float time, float strength, float rightPan) => RumbleForSeconds(time, strength, rightPan, rightPan);

    /// <summary>Appends an untagged rumble.</summary>
    public static void RumbleForSeconds(float time, float strength, float rightPanStart, float rightPanEnd) =>
        instance?.currentRumbles.Add(new RumbleData(time, strength, rightPanStart, rightPanEnd));

    /// <summary>A rumble starting now with the id, in place of the first one with that id or appended.</summary>
    public static void RumbleForSecondsWithSpecialID(float time, float strength, float rightPanStart, float rightPanEnd, int specialID)
    {
        if (instance is not { } helper)
        {
            return;
        }

        var rumble = new RumbleData(time, strength, rightPanStart, rightPanEnd);
        rumble.SetSpecialID(specialID);
        var list = helper.currentRumbles;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].GetSpecialID() == specialID)
            {
                list[i] = rumble;
                return;
            }
        }

        list.Add(rumble);
    }

    /// <summary>Removes the first rumble with the id.</summary>
    public static void RemoveSpecialRumble(int specialID)
    {
        var list = SingleInstance<ConsoleRumbleHelper>.Instance?.currentRumbles;
        if (list is null)
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].GetSpecialID() == specialID)
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>One more than the highest id in the list, and at least 1.</summary>
    public static int GetUnusedSpecialID()
    {
        var highest = 0;
        if (instance is { } helper)
        {
            foreach (var rumble in helper.currentRumbles)
            {
                highest = Math.Max(highest, rumble.GetSpecialID());
            }
        }

        return highest + 1;
    }

    /// <summary>Switches rumble output; no output in this edition.</summary>
    public static void ToggleRumble(bool enabled)
    {
    }

    /// <summary>Sends the strengths; no output in this edition.</summary>
    public static void SetRumbleStrength(float strengthRight, float strengthLeft)
    {
    }

    /// <summary>Sends the pans; no output in this edition.</summary>
    public static void SetRumblePan(float rightPan, float leftPan)
    {
    }

    protected override void OnStep()
    {
        float right = 0, left = 0, rightPan = 0, leftPan = 0;
        foreach (var rumble in currentRumbles)
        {
            var pan = rumble.GetCurrentRumblePan();
            var strength = rumble.GetRumbleStrength();
            right = Math.Max(right, pan * strength);
            left = Math.Max(left, (1 - pan) * strength);
            rightPan = Math.Max(rightPan, pan);
            leftPan = Math.Max(leftPan, 1 - pan);
        }

        (RightStrength, LeftStrength, RightPan, LeftPan) = (right, left, rightPan, leftPan);
        SetRumbleStrength(right, left);
        SetRumblePan(rightPan, leftPan);
        foreach (var rumble in currentRumbles)
        {
            if (rumble.GetTimeLeft() < 0)
            {
                rumbleCleanupList.Add(rumble);
            }
        }

        foreach (var over in rumbleCleanupList)
        {
            currentRumbles.Remove(over);
        }

        rumbleCleanupList.Clear();
    }
}

/// <summary>Rumbles while its body moves, stronger with speed.</summary>
public sealed class RumbleWhenMoving : Behavior
{
    /// <summary>Speed of the strongest rumble.</summary>
    public float maxRumbleAtSpeed = 15;

    /// <summary>The strongest rumble.</summary>
    public float maxRumble = 0.25f;

    /// <summary>A rumble runs.</summary>
    [NotSerialized]
    public bool isRumbling;

    /// <summary>The running rumble's id.</summary>
    [NotSerialized]
    public int currentSpecialID;

    /// <summary>The body on this object.</summary>
    [NotSerialized]
    public PhysicsBody? localRigidbody;

    protected override void OnWake() => localRigidbody = Entity.Get<PhysicsBody>();

    protected override void OnStep()
    {
        var velocity = localRigidbody.Exists() ? localRigidbody!.Velocity : default;
        var speed = Math.Abs(velocity.X) + Math.Abs(velocity.Y);
        if (speed > 0.05f)
        {
            if (!isRumbling)
            {
                currentSpecialID = ConsoleRumbleHelper.GetUnusedSpecialID();
                isRumbling = true;
            }

            var strength = Math.Clamp(speed / maxRumbleAtSpeed, 0f, 1f) * maxRumble;
            ConsoleRumbleHelper.RumbleForSecondsWithSpecialID(2, strength, 0.5f, 0.5f, currentSpecialID);
        }
        else if (isRumbling)
        {
            StopRumbling();
        }
    }

    protected override void OnDisable()
    {
        if (isRumbling)
        {
            StopRumbling();
        }
    }

    protected override void OnDestroy()
    {
        if (isRumbling)
        {
            StopRumbling();
        }
    }

    /// <summary>Removes the rumble.</summary>
    public void StopRumbling()
    {
        ConsoleRumbleHelper.RemoveSpecialRumble(currentSpecialID);
        isRumbling = false;
    }
}

/// <summary>A short rumble when its body knocks into something other than the player, stronger with the impact.</summary>
public sealed class RumbleOnCollide : Behavior
{
    /// <summary>Relative speed of the weakest rumble.</summary>
    public float relativeVelocityForMinRumble = 5;

    /// <summary>Relative speed of the strongest rumble.</summary>
    public float relativeVelocityForMaxRumble = 20;

    /// <summary>The weakest rumble.</summary>
    public float minRumble = 0.25f;

    /// <summary>The strongest rumble.</summary>
    public float maxRumble = 0.65f;

    /// <summary>The layer named "Player".</summary>
    [NotSerialized]
    public int playerLayer = -1;

    /// <summary>The strength of the last rumble asked for, or 0.</summary>
    public float LastStrength { get; private set; }

    protected override void OnWake()
    {
        var settings = World.Physics.Settings;
        for (var layer = 0; layer < PhysicsSettings.LayerCount; layer++)
        {
            if (settings.GetLayerName(layer) == "Player")
            {
                playerLayer = layer;
                break;
            }
        }
    }

    protected override void OnContactBegin(ContactReport report)
    {
        if (!Enabled || report.OtherEntity.Layer == playerLayer)
        {
            return;
        }

        var v = report.RelativeVelocity.Length();
        if (v > relativeVelocityForMinRumble)
        {
            var t = Math.Clamp((v - relativeVelocityForMinRumble) / (relativeVelocityForMaxRumble - relativeVelocityForMinRumble), 0f, 1f);
            LastStrength = minRumble + ((maxRumble - minRumble) * t);
            ConsoleUtility.CustomRumble(0.1f, LastStrength, 0.5f);
        }
    }
}

/// <summary>A console controller's two vibration devices; no console devices exist here, so its setters do nothing.</summary>
public sealed class BasicVibratingController
{
    /// <summary>Devices a controller has at most.</summary>
    public const int VIBRATION_DEVICE_COUNT_MAX = 2;

    /// <summary>A wrapper for the controller id; it finds no devices.</summary>
    public BasicVibratingController(int controllerId) => ControllerId = controllerId;

    /// <summary>The controller.</summary>
    public int ControllerId { get; }

    /// <summary>Sends a vibration to the left device.</summary>
    public void SetLeftVibration(float lowAmplitude, float lowFrequency, float highAmplitude, float highFrequency)
    {
    }

    /// <summary>Sends a vibration to the right device.</summary>
    public void SetRightVibration(float lowAmplitude, float lowFrequency, float highAmplitude, float highFrequency)
    {
    }
}
