using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Audio;

public partial class AmbienceController
{
    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    // The channels and the commands waiting for them belong to the world they were made in.
    private sealed class WorldStatics
    {
        public readonly List<AmbienceController> controllers = [];
        public readonly AmbienceTriggerCommand?[] triggerCommandCache = new AmbienceTriggerCommand?[ChannelCount];
        public readonly AmbienceVolumeCommand?[] volumeCommandCache = new AmbienceVolumeCommand?[ChannelCount];
        public float ambienceVolume = 1f;
        public float musicVolume = 1f;
    }
}
