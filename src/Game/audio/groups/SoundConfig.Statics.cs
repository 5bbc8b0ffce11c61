/*
 * Holds the fade-out times that RecordFadeOut writes and fade_out reads.
 */
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Audio;

public sealed partial class SoundConfig
{
    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    private sealed class WorldStatics
    {
        public readonly Dictionary<SoundSource, float> fadeOutDurations = [];
        /// <summary>
        /// Scratch list of RecordFadeOut, cleared there once the listed keys have left the table.
        /// </summary>
        public readonly List<SoundSource> deadSources = [];
    }
}
