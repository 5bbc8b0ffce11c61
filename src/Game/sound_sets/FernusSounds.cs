using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the furnace boss.</summary>
[OneFadeAbleSounds(
    "fire",
    "beam",
    "quake",
    "closefurnance",
    "openfurnance",
    "closeleftdoor",
    "openleftdoor",
    "closerightdoor",
    "openrightdoor",
    "roar",
    "sleep",
    "chew",
    "end",
    "headbang",
    "ovenFlame",
    "hot",
    "movement")]
[ManyFadeAbleSounds("mouthExplode")]
public sealed partial class FernusSounds : SoundSet, ISoundGroup
{
}
