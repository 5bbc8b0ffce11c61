namespace Brassholm.Engine;

/// <summary>The phases of a frame, in order.</summary>
public enum FramePhase
{
    /// <summary>Between frames.</summary>
    Idle = 0,

    /// <summary>Input update and focus changes.</summary>
    Input = 1,

    /// <summary>The fixed steps game time allows.</summary>
    FixedSteps = 2,

    /// <summary>Start point.</summary>
    Start = 3,

    /// <summary>Frame steps.</summary>
    Steps = 4,

    /// <summary>Routine resumptions, then repeated invokes.</summary>
    Routines = 5,

    /// <summary>Scene load progress and activation.</summary>
    SceneLoads = 6,

    /// <summary>Late steps.</summary>
    LateSteps = 7,

    /// <summary>State machines, players and emitters; audio parameters; drawing.</summary>
    Render = 8,

    /// <summary>The GUI pass.</summary>
    Gui = 9,

    /// <summary>End-of-frame resumptions.</summary>
    EndOfFrame = 10,

    /// <summary>Deferred destructions and queued loads.</summary>
    Destruction = 11,
}
