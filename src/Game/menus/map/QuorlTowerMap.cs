using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>
/// The map: one picture element per scene (and per secret extension), shown visited, unvisited or pulsing where the
/// player is, scrolled so that the player's room sits at the map's focus. Rooms are children of the shown set named
/// by scene index, with a trailing "B" for the scene's secret extension.
/// </summary>
public sealed class QuorlTowerMap : Behavior
{
    /// <summary>Real seconds between two visibility checks while the map is moved by hand.</summary>
    public const float ManualCheckInterval = 0.1f;

    /// <summary>Which room set is shown: the dynamic set, or the overview set.</summary>
    public bool dynamic;

    /// <summary>The parent of the dynamic rooms.</summary>
    public Entity? dynamicRoomsParent;

    /// <summary>The parent of the overview rooms.</summary>
    public Entity? staticRoomsParent;

    /// <summary>The backdrop quad: the map's visible window.</summary>
    public Entity? backdropTransform;

    /// <summary>The backdrop's corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    [NotSerialized]
    public Vector3[] backdropVerts = new Vector3[4];

    /// <summary>Every element under the dynamic parent.</summary>
    [NotSerialized]
    public List<MapElement> dynamicRoomsArray = [];

    /// <summary>Every element under the overview parent.</summary>
    [NotSerialized]
    public List<MapElement> staticRoomsArray = [];

    /// <summary>The shown set's rooms by scene index.</summary>
    [NotSerialized]
    public Dictionary<int, MapElement> rooms = [];

    /// <summary>The shown set's secret extensions by scene index.</summary>
    [NotSerialized]
    public Dictionary<int, MapElement> roomExtensions = [];

    /// <summary>Agents met during a reload.</summary>
    [NotSerialized]
    public List<MapElement> mapAgentRoomsReload = [];

    /// <summary>The scene index of the room focused last.</summary>
    [NotSerialized]
    public int currentFocusedRoomInt;

    /// <summary>The map's local position when it was made.</summary>
    [NotSerialized]
    public Vector3 originalLocalPosition;

    /// <summary>Where the map moves to.</summary>
    [NotSerialized]
    public Vector3 targetLocalPosition;

    /// <summary>The map is moved by hand and does not follow its target.</summary>
    [NotSerialized]
    public bool manualMode;

    /// <summary>Real time since the last visibility check in manual mode.</summary>
    [NotSerialized]
    public float manualModeTimer;

    /// <summary>Real time of the previous frame.</summary>
    [NotSerialized]
    public float previousFrameTime;

    /// <summary>The edge paddings set last, handed to the elements' materials: vertical (top and bottom), left, right.</summary>
    [NotSerialized]
    public Vector3 paddings;

    /// <summary>The lower-left corner, in world coordinates, of the window the map's pictures are drawn in.</summary>
    [NotSerialized]
    public Vector2 windowMin;

    /// <summary>The upper-right corner, in world coordinates, of the window the map's pictures are drawn in.</summary>
    [NotSerialized]
    public Vector2 windowMax;

    private readonly List<int> turnedOn = [];
    private readonly List<MapWindowClip> clips = [];
    private readonly List<MapScreenPin> pins = [];
    private MapWindowClip? backdropClip;
    private Camera? viewCamera;
    private bool focusedThisReload;

    /// <summary>The map made last, or nothing.</summary>
    public static QuorlTowerMap? quorlMap => WorldSlot<Holder>.Value.map is { IsAlive: true } live ? live : null;

    /// <summary>Set whenever a map is made; the new-game flow clears it.</summary>
    public static bool everShown
    {
        get => WorldSlot<Holder>.Value.everShown;
        set => WorldSlot<Holder>.Value.everShown = value;
    }

    private float Now => (float)World.Clock.RealTime;

    /// <summary>Reloads the map made last, if any.</summary>
    public static void ReloadInstance() => quorlMap?.Reload();

    protected override void OnWake()
    {
        var holder = WorldSlot<Holder>.Value;
        holder.map = this;
        holder.everShown = true;
        targetLocalPosition = Entity.LocalPosition;
        previousFrameTime = Now;
    }

    // A closed map leaves nothing of itself reachable from the world's state.
    protected override void OnDestroy()
    {
        var holder = WorldSlot<Holder>.Value;
        if (ReferenceEquals(holder.map, this))
        {
            holder.map = null;
        }
    }

    protected override void OnStart()
    {
        MeasureBackdrop();
        dynamicRoomsArray.Clear();
        staticRoomsArray.Clear();
        if (dynamicRoomsParent.Exists())
        {
            dynamicRoomsParent!.GetAllInChildren(dynamicRoomsArray, includeInactive: true);
        }

        foreach (var element in dynamicRoomsArray)
        {
            element.focusable = true;
        }

        if (staticRoomsParent.Exists())
        {
            staticRoomsParent!.GetAllInChildren(staticRoomsArray, includeInactive: true);
        }

        originalLocalPosition = Entity.LocalPosition;
        Reload();
        CheckValidityAllRooms();
        SnapToFocus();
        CollectClips();
        ClipToWindow();
    }

    // After the map has moved and the map camera has zoomed in this frame, so that nothing is drawn beyond the window.
    protected override void OnLateStep() => ClipToWindow();

    protected override void OnStep()
    {
        var now = Now;
        var dt = now - previousFrameTime;
        if (manualMode)
        {
            manualModeTimer += dt;
            if (manualModeTimer > ManualCheckInterval)
            {
                manualModeTimer = 0;
                CheckValidityAllRooms();
            }
        }
        else
        {
            var position = Entity.LocalPosition;
            var distance = Vector3.Distance(position, targetLocalPosition);
            var factor = Math.Clamp(dt * (11 - Math.Min(distance, 10)), 0, 1);
            Entity.LocalPosition = Vector3.Lerp(position, targetLocalPosition, factor);
        }

        previousFrameTime = now;
    }

    /// <summary>Reads the saved game and sets every room's state and the focus.</summary>
    public void Reload() => SavedGame.Load(ReloadWith);

    /// <summary>Moves the map to its focus at once.</summary>
    public void SnapToFocus() => Entity.LocalPosition = targetLocalPosition;

    /// <summary>Aims the map at the room, following the player through a large room's picture where an area says so.</summary>
    public void Focus(int index, MapElement element)
    {
        var displacement = Vector3.Zero;
        var displacer = (IMapFocusDisplacer?)MapFocusDisplacer.activeDisplacer ?? MapFocusDisplacerParent.activeDisplacer;
        if (Player.player is { } player && displacer is not null && displacer.Covers(index))
        {
            var p = displacer.Entity.InverseTransformPoint(player.Entity.Position);
            var sprite = element.Entity.Get<SpriteDrawable>() ?? element.mapAgent?.Entity.Get<SpriteDrawable>();
            if (sprite is not null)
            {
                var size = sprite.Bounds.Size;
                var scale = sprite.Entity.LossyScale;
                var local = new Vector3(size.X / NonZero(scale.X) * p.X, size.Y / NonZero(scale.Y) * p.Y, 0);
                displacement = sprite.Entity.TransformPoint(local) - element.Entity.Position;
            }
        }

        var aim = element.Entity.Position + displacement - Entity.Position;
        targetLocalPosition = originalLocalPosition - new Vector3(aim.X, aim.Y, 0);
    }

    /// <summary>Hides every shown element whose rectangle lies wholly beyond one side of the backdrop.</summary>
    public void CheckValidityAllRooms()
    {
        foreach (var element in dynamic ? dynamicRoomsArray : staticRoomsArray)
        {
            if (!element.Exists() || element.mapAgent is not null)
            {
                continue;
            }

            var position = element.Entity.Position;
            var left = position.X + element.botLeftVertOffset.X;
            var bottom = position.Y + element.botLeftVertOffset.Y;
            var right = position.X + element.topRightVertOffset.X;
            var top = position.Y + element.topRightVertOffset.Y;
            bool above = true, leftOf = true, rightOf = true, below = true;
            foreach (var corner in backdropVerts)
            {
                above &= corner.Y > top;
                below &= corner.Y < bottom;
                leftOf &= corner.X < left;
                rightOf &= corner.X > right;
            }

            element.SetVisible(!(above || below || leftOf || rightOf));
        }
    }

    /// <summary>The map is moved by hand from now on.</summary>
    public void ManualModeOn()
    {
        manualModeTimer = 0;
        manualMode = true;
    }

    /// <summary>Moves the map by hand.</summary>
    public void ManualModeSet(Vector3 movement) => Entity.LocalPosition += movement;

    /// <summary>The map jumps to its focus and follows it again.</summary>
    public void ManualModeOff()
    {
        manualMode = false;
        Entity.LocalPosition = targetLocalPosition;
        CheckValidityAllRooms();
    }

    /// <summary>Sets the edge paddings, fractions of the panel's size, on the materials of every element of both sets.</summary>
    public void SetShaderValues(float vertical, float left, float right)
    {
        paddings = new Vector3(vertical, left, right);
        foreach (var element in dynamicRoomsArray)
        {
            element.SetShaderValues(vertical, left, right);
        }

        foreach (var element in staticRoomsArray)
        {
            element.SetShaderValues(vertical, left, right);
        }
    }

    /// <summary>
    /// Cuts the backdrop to the screen's frame, measures the window, the part of the panel left in view, and cuts every
    /// picture of the map to it. The panel is the backdrop's rectangle as far as it lies in the frame and the map camera
    /// sees it (all of it without a camera); the bands pinned over its top and bottom (behind the title and the key
    /// hint) cover it there, so the window ends at their inner edges.
    /// </summary>
    public void ClipToWindow()
    {
        BackdropRectangle(out var backdropMin, out var backdropMax);
        MapPanelFrame.Cut(viewCamera, backdropMin, backdropMax, out var frameMin, out var frameMax);
        backdropClip?.Apply(frameMin, frameMax);
        Panel(viewCamera, out windowMin, out windowMax);
        MapScreenPin.Uncover(pins, ref windowMin, ref windowMax);

        windowMax.Y = MathF.Max(windowMax.Y, windowMin.Y);
        foreach (var clip in clips)
        {
            clip.Apply(windowMin, windowMax);
        }
    }

    /// <summary>
    /// The panel: the backdrop's rectangle in world coordinates as far as it lies in the screen's frame and the camera
    /// sees it (all of it without a camera).
    /// </summary>
    public void Panel(Camera? camera, out Vector2 min, out Vector2 max)
    {
        BackdropRectangle(out var backdropMin, out var backdropMax);
        MapPanelFrame.Window(camera, backdropMin, backdropMax, out min, out max);
    }

    private void BackdropRectangle(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(MathF.Min(backdropVerts[0].X, backdropVerts[2].X), MathF.Min(backdropVerts[0].Y, backdropVerts[2].Y));
        max = new Vector2(MathF.Max(backdropVerts[0].X, backdropVerts[2].X), MathF.Max(backdropVerts[0].Y, backdropVerts[2].Y));
    }

    /// <summary>The scene index a room's name stands for, and whether it names a secret extension; false for other names.</summary>
    public static bool ParseRoomName(string name, out int index, out bool extension)
    {
        extension = name.EndsWith('B');
        var number = extension ? name[..^1] : name;
        return int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out index);
    }

    private void ReloadWith(SavedGameState game)
    {
        if (!IsAlive)
        {
            return;
        }

        FillTables();
        turnedOn.Clear();
        foreach (var scene in Scene.allScenes)
        {
            if (scene.Exists() && scene.turnedOn && !scene.metaScene)
            {
                turnedOn.Add(SceneIndexRegister.GetIndex(scene.Entity.Name));
            }
        }

        var inExtension = turnedOn.Contains(SceneExtension.activeExtension);
        focusedThisReload = false;
        foreach (var (index, element) in rooms)
        {
            if (element.isMapAgent)
            {
                mapAgentRoomsReload.Add(element);
            }

            var here = turnedOn.Contains(index) && !inExtension;
            element.ShowIfHere(here);
            if (here)
            {
                element.state = MapElementState.Pulse;
                if (element.focusable && !focusedThisReload)
                {
                    focusedThisReload = true;
                    Focus(index, element);
                    currentFocusedRoomInt = index;
                }
            }
            else
            {
                element.state = game.scenesOnMap[index] ? MapElementState.High : MapElementState.Low;
            }
        }

        foreach (var element in staticRoomsArray)
        {
            if (element.isMapAgent)
            {
                mapAgentRoomsReload.Add(element);
            }
        }

        foreach (var agent in mapAgentRoomsReload)
        {
            agent.UpdateStateByProxies();
        }

        mapAgentRoomsReload.Clear();
        foreach (var (index, element) in roomExtensions)
        {
            if (turnedOn.Contains(index) && inExtension)
            {
                element.state = MapElementState.Pulse;
                if (!focusedThisReload)
                {
                    focusedThisReload = true;
                    Focus(index, element);
                }
            }
            else
            {
                element.state = game.secretSceneExtensionsOnMap[index] ? MapElementState.High : MapElementState.Low;
            }
        }

        CheckValidityAllRooms();
    }

    // Emptied first, so rooms of the other set or of an earlier template never linger.
    private void FillTables()
    {
        rooms.Clear();
        roomExtensions.Clear();
        var shown = dynamic ? dynamicRoomsParent : staticRoomsParent;
        var hidden = dynamic ? staticRoomsParent : dynamicRoomsParent;
        if (hidden.Exists())
        {
            hidden!.SetActive(false);
        }

        if (!shown.Exists())
        {
            return;
        }

        shown!.SetActive(true);
        foreach (var child in shown.Children)
        {
            if (child.Get<MapElement>() is { } element && ParseRoomName(child.Name, out var index, out var extension))
            {
                (extension ? roomExtensions : rooms)[index] = element;
            }
        }
    }

    // Every quad and text below the map: rooms of both sets, passages, labels; and the screen's pinned bands.
    private void CollectClips()
    {
        clips.Clear();
        viewCamera = Entity.Root.GetInChildren<Camera>(includeInactive: true);
        pins.Clear();
        Entity.Root.GetAllInChildren(pins, includeInactive: true);
        var quads = new List<MeshDrawable>();
        Entity.GetAllInChildren(quads, includeInactive: true);
        foreach (var quad in quads)
        {
            if (MapWindowClip.ForQuad(quad) is { } clip)
            {
                clips.Add(clip);
            }
        }

        // The backdrop is cut to the frame: while the camera slides to the cards it gives way to their panel.
        backdropClip = backdropTransform.Exists() && backdropTransform!.Get<MeshDrawable>() is { } backdrop ? MapWindowClip.ForQuad(backdrop) : null;

        var texts = new List<TextDrawable>();
        Entity.GetAllInChildren(texts, includeInactive: true);
        foreach (var text in texts)
        {
            clips.Add(MapWindowClip.ForText(text));
        }
    }

    private void MeasureBackdrop()
    {
        if (!backdropTransform.Exists() || backdropTransform!.Get<MeshDrawable>()?.SharedMesh is not { } mesh || mesh.Vertices.Length == 0)
        {
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var vertex in mesh.Vertices)
        {
            min = Vector2.Min(min, new Vector2(vertex.X, vertex.Y));
            max = Vector2.Max(max, new Vector2(vertex.X, vertex.Y));
        }

        backdropVerts[0] = backdropTransform.TransformPoint(new Vector3(min.X, min.Y, 0));
        backdropVerts[1] = backdropTransform.TransformPoint(new Vector3(min.X, max.Y, 0));
        backdropVerts[2] = backdropTransform.TransformPoint(new Vector3(max.X, max.Y, 0));
        backdropVerts[3] = backdropTransform.TransformPoint(new Vector3(max.X, min.Y, 0));
    }

    private static float NonZero(float value) => value == 0 ? 1 : value;

    private sealed class Holder
    {
        public QuorlTowerMap? map;
        public bool everShown;
    }
}
