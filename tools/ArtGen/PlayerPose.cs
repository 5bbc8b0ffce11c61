namespace Brassholm.ArtGen;

/// <summary>Where a pose's drawn rectangle sits in its frame, as the ledge moves read it (the collider follows it).</summary>
internal enum PoseFrame
{
    /// <summary>The rectangle is the whole frame, centred on the player.</summary>
    Body,

    /// <summary>Hanging from a ledge: the body below and behind the grab point.</summary>
    Hang,

    /// <summary>Pulling up over a ledge.</summary>
    Climbing,

    /// <summary>Up over the ledge, ahead of where the climb began.</summary>
    Over,
}

/// <summary>What a pose holds or shows besides the body.</summary>
internal enum PoseExtra
{
    None,
    Crown,
    Zapped,
}

/// <summary>
/// A pose of the player's figure facing right in its 12 × 28 pixel rectangle: how far it crouches, how the upper body
/// leans, where the hands and feet are from the shoulder and the hip, and where the eye looks.
/// </summary>
internal readonly record struct PlayerPose(
    int Crouch = 0,
    int Lean = 0,
    int Look = 0,
    int FrontHandX = 1,
    int FrontHandY = 7,
    int BackHandX = -1,
    int BackHandY = 7,
    int FrontFootX = 1,
    int FrontFootY = 0,
    int BackFootX = -1,
    int BackFootY = 0,
    int Knees = 0,
    int Cape = 0,
    bool Back = false,
    bool StaffForward = false,
    PoseFrame Frame = PoseFrame.Body,
    PoseExtra Extra = PoseExtra.None);
