using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Triggers;

namespace Brassholm.Menus;

/// <summary>
/// The map screen's column of scroll cards: the card showcase shows the cards of the scrolls found, and this stacks
/// the shown ones from the top, one row each, gives the column's mover one stop per shown card, says so when no
/// scroll is found yet and counts the card in view. The panel's backdrop is cut to the screen's frame, and a card
/// draws only while it lies wholly inside the panel's window, between the bands pinned behind the title and the hint.
/// </summary>
public sealed class MapCardColumn : Behavior
{
    // How far from a place a card may stand and still count as standing there.
    private const float CardReach = 0.5f;

    /// <summary>The cards, shown or hidden by the saved game.</summary>
    public CardShowcase? showcase;

    /// <summary>Scrolls the column: stop k brings the k-th shown card to the panel's zoom point.</summary>
    public EaseInMovement? column;

    /// <summary>The height of one row.</summary>
    public float rowHeight = 5;

    /// <summary>Where the first card stands in the column, at the zoomed card's height.</summary>
    public Vector3 firstCard = new(0, -0.88f, 0);

    /// <summary>Shown while no card is.</summary>
    public Entity? emptyNote;

    /// <summary>Shows which card of how many is in view.</summary>
    public TextDrawable? counter;

    /// <summary>The panel's backdrop: its rectangle is the window.</summary>
    public MeshDrawable? backdrop;

    /// <summary>The map screen's camera.</summary>
    public Camera? viewCamera;

    /// <summary>The number of cards shown.</summary>
    [NotSerialized]
    public int shownCards;

    private readonly List<Entity> shown = [];
    private readonly List<SpriteDrawable> sprites = [];
    private readonly List<MapScreenPin> pins = [];
    private MapWindowClip? backdropClip;
    private MapWindowClip? noteClip;
    private MapWindowClip? counterClip;
    private Vector2 backdropMin;
    private Vector2 backdropMax;
    private int countedIndex = -1;

    protected override void OnStart()
    {
        if (showcase is not { IsAlive: true } cards)
        {
            World.Log.Warning("The map's card column has no card showcase", Entity);
            return;
        }

        shownCards = 0;
        shown.Clear();
        sprites.Clear();
        foreach (var card in cards.cards)
        {
            if (card?.card is { } entity && entity.Exists() && entity.ActiveSelf)
            {
                entity.LocalPosition = firstCard - new Vector3(0, rowHeight * shownCards, 0);
                shownCards++;
                shown.Add(entity);
                if (entity.Get<SpriteDrawable>() is { } sprite)
                {
                    sprites.Add(sprite);
                }
            }
        }

        pins.Clear();
        Entity.Root.GetAllInChildren(pins, includeInactive: true);
        if (backdrop is { IsAlive: true } panel)
        {
            MapPanelFrame.Rectangle(panel, out backdropMin, out backdropMax);
            backdropClip = MapWindowClip.ForQuad(panel);
        }

        noteClip = emptyNote.Exists() && emptyNote!.Get<TextDrawable>() is { } note ? MapWindowClip.ForText(note) : null;
        counterClip = counter is { IsAlive: true } ? MapWindowClip.ForText(counter) : null;

        if (emptyNote.Exists())
        {
            emptyNote!.SetActive(shownCards == 0);
        }

        // Stops past the last shown card would scroll to an empty row.
        if (column is { } mover && mover.targets.Count > Math.Max(1, shownCards))
        {
            mover.targets.RemoveRange(Math.Max(1, shownCards), mover.targets.Count - Math.Max(1, shownCards));
        }
    }

    /// <summary>
    /// Whether a shown card stands in the row in view at that offset across from the column's position: where the
    /// zoomed view goes with that offset.
    /// </summary>
    public bool HasCardAt(float across)
    {
        var y = firstCard.Y - (rowHeight * Math.Max(0, column?.GetCurrentIndex() ?? 0));
        foreach (var card in shown)
        {
            var at = card.LocalPosition;
            if (card.Exists() && MathF.Abs(at.Y - y) < CardReach && MathF.Abs(at.X - across) < CardReach)
            {
                return true;
            }
        }

        return false;
    }

    // After the camera's zoom and the movers' glide of this frame, before drawing.
    protected override void OnLateStep()
    {
        Count();
        if (backdrop is not { IsAlive: true } || viewCamera is not { IsAlive: true } camera)
        {
            return;
        }

        MapPanelFrame.Cut(camera, backdropMin, backdropMax, out var frameMin, out var frameMax);
        backdropClip?.Apply(frameMin, frameMax);
        MapPanelFrame.Window(camera, backdropMin, backdropMax, out var min, out var max);
        MapScreenPin.Uncover(pins, ref min, ref max);
        noteClip?.Apply(min, max);
        if (shownCards > 1)
        {
            counterClip?.Apply(min, max);
        }

        foreach (var sprite in sprites)
        {
            if (!sprite.IsAlive)
            {
                continue;
            }

            var card = sprite.Bounds;
            sprite.Enabled = card.Min.X >= min.X && card.Min.Y >= min.Y && card.Max.X <= max.X && card.Max.Y <= max.Y;
        }
    }

    // Writes the counter only when the card in view changes.
    private void Count()
    {
        var index = column?.GetCurrentIndex() ?? 0;
        if (counter is not { IsAlive: true } text || index == countedIndex)
        {
            return;
        }

        countedIndex = index;
        text.Enabled = shownCards > 1;
        text.Text = string.Create(CultureInfo.InvariantCulture, $"{index + 1} / {shownCards}");
    }
}
