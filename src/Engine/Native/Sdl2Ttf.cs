using System.Runtime.InteropServices;

namespace Brassholm.Engine.Native;

/// <summary>SDL2_ttf 2.20 bindings: fonts, metrics and blended UTF-8 rendering to ARGB8888 surfaces.</summary>
internal static partial class Sdl2Ttf
{
    public const string Lib = "libSDL2_ttf-2.0.so.0";

    public const int StyleNormal = 0;
    public const int StyleBold = 1;
    public const int StyleItalic = 2;

    [LibraryImport(Lib)]
    public static partial int TTF_Init();

    [LibraryImport(Lib)]
    public static partial int TTF_WasInit();

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint TTF_OpenFont(string file, int pointSize);

    [LibraryImport(Lib)]
    public static partial void TTF_CloseFont(nint font);

    [LibraryImport(Lib)]
    public static partial void TTF_SetFontStyle(nint font, int style);

    [LibraryImport(Lib)]
    public static partial int TTF_FontLineSkip(nint font);

    [LibraryImport(Lib)]
    public static partial int TTF_FontHeight(nint font);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int TTF_SizeUTF8(nint font, string text, out int w, out int h);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint TTF_RenderUTF8_Blended(nint font, string text, Sdl2.Color foreground);

    /// <summary>
    /// Every function of the library these bindings call, for the start-up check that the library found is this one;
    /// apart from the bindings, so that reading it loads nothing.
    /// </summary>
    internal static class EntryPoints
    {
        public static readonly string[] All =
        [
            "TTF_Init",
            "TTF_WasInit",
            "TTF_OpenFont",
            "TTF_CloseFont",
            "TTF_SetFontStyle",
            "TTF_FontLineSkip",
            "TTF_FontHeight",
            "TTF_SizeUTF8",
            "TTF_RenderUTF8_Blended",
        ];
    }
}
