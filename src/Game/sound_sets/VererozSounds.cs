using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the gun fight.</summary>
[ManySounds("blueBallFire", "redBallFire", "killfieldOn")]
[OneFadeAbleSounds("hitByBall", "hitByBallElectrical", "killfieldOff", "die", "lightOn", "pullLever")]
[OneSounds("closeShields", "openShields", "zuvaMachineClang", "electricZap")]
[ManySounds("hurt")]
public sealed partial class VererozSounds : SoundSet, ISoundGroup
{
}
