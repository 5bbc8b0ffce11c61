using System;
using System.IO;
using Brassholm.Engine.Native;
using StbImageWriteSharp;

namespace Brassholm.Engine;

public sealed unsafe partial class Sdl2GraphicsBackend
{
    /// <inheritdoc />
    public bool TakeScreenshot(string path, Logger log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        if (disposed || !frameDrawn)
        {
            log.Warning($"No screenshot written to {path}: no frame has been drawn yet");
            return false;
        }

        uint[] argb;
        if (window != 0)
        {
            if (!retainedValid)
            {
                // The window's last frame is gone once presented: the next frame is captured before it is shown.
                pendingShots.Add((path, log));
                return true;
            }

            argb = retained;
        }
        else
        {
            Flush();
            if (!ReadPixels(ref readBack, Sdl2.PixelFormatArgb8888))
            {
                log.Warning($"No screenshot written to {path}: reading the pixels failed ({Sdl2.LastError()})");
                return false;
            }

            argb = readBack;
        }

        return WriteFrame(path, argb, log);
    }

    // Writes the shots asked for while the window kept no frame, from the frame just drawn.
    private void WritePendingShots()
    {
        if (pendingShots.Count == 0)
        {
            return;
        }

        var read = ReadPixels(ref readBack, Sdl2.PixelFormatArgb8888);
        foreach (var (path, log) in pendingShots)
        {
            if (read)
            {
                WriteFrame(path, readBack, log);
            }
            else
            {
                log.Warning($"No screenshot written to {path}: reading the pixels failed ({Sdl2.LastError()})");
            }
        }

        pendingShots.Clear();
    }

    private bool WriteFrame(string path, uint[] argb, Logger log)
    {
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var p = argb[i];
            rgba[i * 4] = (byte)(p >> 16);
            rgba[(i * 4) + 1] = (byte)(p >> 8);
            rgba[(i * 4) + 2] = (byte)p;
            rgba[(i * 4) + 3] = 255;
        }

        return WritePng(path, rgba, width, height, log);
    }

    /// <summary>
    /// Encodes RGBA bytes as a PNG file; false, with a warning, if it cannot be written. The picture goes to a fresh
    /// temporary file of its own in the target's folder, which must exist, and then replaces the target only if that is
    /// a regular file or nothing: no link is followed, no folder made and no device written into.
    /// </summary>
    internal static bool WritePng(string path, byte[] rgba, int width, int height, Logger log)
    {
        string? temporary = null;
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder) || Path.GetFileName(full).Length == 0)
            {
                log.Warning(string.IsNullOrEmpty(folder) || FolderCheck.Obstacle(folder) is not { } obstacle
                    ? $"Screenshot {path} not written: its folder does not exist"
                    : $"Screenshot {path} not written: its folder {folder} is {obstacle}, not a folder");
                return false;
            }

            if (Path.Exists(full) && (Directory.Exists(full) || new FileInfo(full).LinkTarget is not null || Libc.IsRegularFileItself(full) == false))
            {
                log.Warning($"Screenshot {path} not written: it names something other than a regular file, which is not replaced");
                return false;
            }

            temporary = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");

            // CreateNew fails on any existing name, a planted link included, so nothing else is ever written through.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
            }

            File.Move(temporary, full, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (temporary is not null)
            {
                try
                {
                    File.Delete(temporary);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The stray temporary file is harmless; the write has already failed and is reported.
                }
            }

            log.Warning($"Screenshot {path} not written: {LogText.FileFailure(ex)}");
            return false;
        }
    }

    private bool ReadPixels(ref uint[] buffer, uint format)
    {
        if (buffer.Length != width * height)
        {
            buffer = new uint[width * height];
        }

        fixed (uint* pixels = buffer)
        {
            return Sdl2.SDL_RenderReadPixels(renderer, null, format, pixels, width * 4) == 0;
        }
    }

    // Reading the target back and uploading it again costs more than most effects; one that would change no pixel
    // (sepia at 0, the sun behind the camera) must not pay for it.
    private bool AnyChangesPixels(in CameraView view, ReadOnlySpan<ImageEffect> effects)
    {
        foreach (var effect in effects)
        {
            if (effect.ChangesPixels(width, height, view))
            {
                return true;
            }
        }

        return false;
    }

    private void ApplyEffects(in CameraView view, ReadOnlySpan<ImageEffect> effects)
    {
        if (!ReadPixels(ref readBack, Sdl2.PixelFormatArgb8888))
        {
            log.WarningOnce("sdl2-effects", $"Image effects skipped: reading the pixels failed ({Sdl2.LastError()})");
            return;
        }

        EffectReadBacks++;
        foreach (var effect in effects)
        {
            if (effect.ChangesPixels(width, height, view))
            {
                effect.Apply(readBack, width, height, view);
            }
        }

        if (effectTexture == 0 || effectWidth != width || effectHeight != height)
        {
            if (effectTexture != 0)
            {
                Sdl2.SDL_DestroyTexture(effectTexture);
            }

            effectTexture = Sdl2.SDL_CreateTexture(renderer, Sdl2.PixelFormatArgb8888, Sdl2.TextureAccessStreaming, width, height);
            effectWidth = width;
            effectHeight = height;
            if (effectTexture == 0)
            {
                return;
            }

            _ = Sdl2.SDL_SetTextureBlendMode(effectTexture, Sdl2.BlendNone);
        }

        fixed (uint* pixels = readBack)
        {
            _ = Sdl2.SDL_UpdateTexture(effectTexture, null, pixels, width * 4);
        }

        _ = Sdl2.SDL_RenderCopy(renderer, effectTexture, null, null);
    }
}
