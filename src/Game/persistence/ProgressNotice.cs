using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Persistence;

/// <summary>
/// A line at the top of the screen, over the menus and the game alike, that tells the player their progress is not
/// being kept and why: the data folder cannot be written or is held by another running copy, or a save failed. It
/// blocks nothing and takes no input; it goes when every store that failed has been written again, which the next save
/// that succeeds tries for each of them.
/// </summary>
public sealed class ProgressNotice : Behavior
{
    /// <summary>The name of the notice's object.</summary>
    public const string ObjectName = "[ProgressNotice]";

    /// <summary>What every notice says first.</summary>
    public const string Lead = "Progress is not being saved: ";

    // A few words when a failed write names no cause the storage knows.
    private const string FailedWrite = "a save could not be written";

    private const float Top = 12;

    // The menus' look: their brown plates under light text, edged in brass.
    private static readonly GuiStyle Plate = GuiStyle.Default with
    {
        FontSize = 16,
        Color = new Vector4(0.93f, 0.86f, 0.81f, 1),
        Background = new Vector4(0.2f, 0.12f, 0.06f, 0.92f),
        Edge = new Vector4(0.75f, 0.55f, 0.22f, 1),
        Alignment = GuiAlignment.MiddleCenter,
        Padding = new GuiPadding(16, 6, 16, 6),
    };

    // The text whose size was measured, and that size, so that a frame measures nothing.
    private string? measured;
    private Vector2 size;

    /// <summary>The notice's text while progress is not kept; null while it is.</summary>
    public static string? Text => Statics.text;

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>Shows the notice when the world's data folder takes no writes (read-only, full, held by another copy).</summary>
    public static void ShowFolderState()
    {
        var storage = World.RequireCurrent().Storage;
        if (storage.ReadOnlyReason is { } why)
        {
            Statics.folderReason = why;
            Show(why);
        }
    }

    /// <summary>
    /// Shows the notice for a store's failed write, with the storage's cause when it knows one; the next save of
    /// another store that succeeds writes this one again with <paramref name="writeAgain"/>.
    /// </summary>
    internal static void WriteFailed(string store, string? cause, Action writeAgain)
    {
        var statics = Statics;
        statics.failing.Remove(store);
        statics.failing.Add(store, new Failed(cause ?? FailedWrite, writeAgain));
        if (statics.folderReason is null)
        {
            Show(cause ?? FailedWrite);
        }
    }

    /// <summary>
    /// Tells that a store's write reached its last copy. Every other store still failing is written again, once; the
    /// notice goes when none is failing any more, and otherwise says why the last one still failing is not kept.
    /// </summary>
    internal static void WriteKept(string store)
    {
        var statics = Statics;
        if (!statics.failing.Remove(store) && statics.failing.Count == 0)
        {
            return;
        }

        if (!statics.writingAgain && statics.failing.Count > 0)
        {
            statics.writingAgain = true;
            try
            {
                foreach (var (_, failed) in new List<KeyValuePair<string, Failed>>(statics.failing))
                {
                    failed.WriteAgain();
                }
            }
            finally
            {
                statics.writingAgain = false;
            }
        }

        if (statics.folderReason is not null || statics.writingAgain)
        {
            return;
        }

        if (statics.failing.Count == 0)
        {
            statics.text = null;
        }
        else
        {
            Show(statics.failing.GetAt(statics.failing.Count - 1).Value.Cause);
        }
    }

    protected override void OnGui()
    {
        if (Statics.text is not { } text)
        {
            return;
        }

        var gui = World.Gui;
        if (!ReferenceEquals(measured, text))
        {
            var natural = gui.NextRect(text, Plate);
            (measured, size) = (text, new Vector2(natural.Width, natural.Height));
        }

        var width = System.Math.Min(size.X, gui.ScreenSize.X);
        gui.Box(new GuiRect((gui.ScreenSize.X - width) / 2, Top, width, size.Y), text, Plate);
    }

    private static void Show(string why)
    {
        var statics = Statics;
        var text = Lead + why;
        if (statics.text != text)
        {
            statics.text = text;
        }

        if (!statics.notice.Exists())
        {
            var entity = World.RequireCurrent().CreateEntity(ObjectName);
            entity.KeepAcrossLoads = true;
            statics.notice = entity.Add<ProgressNotice>();
        }
    }

    private readonly record struct Failed(string Cause, Action WriteAgain);

    private sealed class WorldStatics
    {
        // The stores whose last write failed, the latest last.
        public readonly OrderedDictionary<string, Failed> failing = new(StringComparer.Ordinal);
        public bool writingAgain;
        public string? folderReason;
        public string? text;
        public ProgressNotice? notice;
    }
}
