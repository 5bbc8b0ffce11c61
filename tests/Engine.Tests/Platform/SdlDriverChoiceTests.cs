/*
 * Checks which SDL video and audio driver lists are chosen from the platform, the display
 * variables and the kernel's sound card text, all passed in so that the real machine has no
 * influence.
 */
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class SdlDriverChoiceTests
{
    /// <summary>
    /// An empty variable counts as unset, and off Linux the result is null even with DISPLAY set.
    /// </summary>
    [Theory]
    [InlineData(true, ":0", null, "x11")]
    [InlineData(true, null, "wayland-0", "wayland")]
    [InlineData(true, ":0", "wayland-0", "x11,wayland")]
    [InlineData(true, "", "", null)]
    [InlineData(false, ":0", null, null)]
    public void A_window_tries_only_the_display_servers_the_environment_names(bool linux, string? display, string? wayland, string? expected)
    {
        string? Environment(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        Assert.Equal(expected, SdlDriverChoice.Video(linux, Environment));
    }

    /// <summary>
    /// Null text and the "no soundcards" line both give the list without ALSA, while one listed
    /// card gives null.
    /// </summary>
    [Theory]
    [InlineData(true, null, "pipewire,pulseaudio")]
    [InlineData(true, "--- no soundcards ---\n", "pipewire,pulseaudio")]
    [InlineData(true, " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", null)]
    [InlineData(false, null, null)]
    public void Alsa_is_left_out_only_where_the_kernel_lists_no_sound_card(bool linux, string? cards, string? expected) =>
        Assert.Equal(expected, SdlDriverChoice.Audio(linux, cards));
}
