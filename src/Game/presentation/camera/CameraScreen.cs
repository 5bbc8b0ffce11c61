using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.SoundSets;

namespace Brassholm.Presentation;

/// <summary>
/// The death screen: a mesh in front of the camera whose centre square shows the middle 1/<see cref="zoomLevel"/> of
/// its texture between two wings that stretch its edge columns. It plays the death sound and its zoom clip, and
/// later fades away, gives the touch controls back and removes itself.
/// </summary>
public class CameraScreen : Behavior
{
    /// <summary>Alpha factor of each fade-away step.</summary>
    public const float FadeFactor = 0.794f;

    /// <summary>Alpha at or below which the fade-away ends.</summary>
    public const float FadeEnd = 0.005f;

    /// <summary>Seconds the screen stays before it fades away.</summary>
    public const float FadeDelay = 0.5f;

    private static readonly Vector3[] ScreenVertices =
    [
        new(-10.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), new(-10.5f, -0.5f, 0), new(-0.5f, -0.5f, 0),
        new(0.5f, 0.5f, 0), new(10.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(10.5f, -0.5f, 0),
    ];

    private static readonly int[] ScreenTriangles = [0, 1, 2, 2, 1, 3, 1, 4, 3, 3, 4, 6, 4, 5, 6, 6, 5, 7];

    /// <summary>How far the texture is zoomed in; the screen's clip drives it.</summary>
    public float zoomLevel = 90f;

    /// <summary>The sound set whose death group plays.</summary>
    [NotSerialized]
    public ObjectFrequentSounds? localSoundConfig;

    /// <summary>The first audio source on the object.</summary>
    [NotSerialized]
    public SoundSource? localAudio;

    /// <summary>The object's own mesh.</summary>
    [NotSerialized]
    public Mesh? localMesh;

    /// <summary>The mesh's vertices.</summary>
    [NotSerialized]
    public Vector3[] localVerts = (Vector3[])ScreenVertices.Clone();

    /// <summary>The mesh's triangles.</summary>
    [NotSerialized]
    public int[] localTris = (int[])ScreenTriangles.Clone();

    /// <summary>The texture coordinates, recomputed every frame.</summary>
    [NotSerialized]
    public Vector2[] localUVs = new Vector2[8];

    /// <summary>Set by <see cref="SetReady"/>.</summary>
    [NotSerialized]
    public bool isReady;

    /// <summary>Plays the death sound and starts the zoom clip.</summary>
    public void Play()
    {
        SoundConfig.play(localAudio, localSoundConfig?.death, SoundPriority.PlayerPriority, null);
        StartRoutine(ZoomOut(), nameof(ZoomOut));
    }

    /// <summary>Plays the object's default clip.</summary>
    public IEnumerator<Wait> ZoomOut()
    {
        if (Entity.Get<PropertyClipPlayer>() is { DefaultClip: { } clip } clips)
        {
            clips.Play(clip);
        }

        yield return Wait.NextFrame;
    }

    /// <summary>Fades the screen away and removes it.</summary>
    public IEnumerator<Wait> FadeIn()
    {
        var renderers = new List<Drawable>();
        Entity.GetAllInChildren(renderers, includeInactive: true);
        var a = renderers.Count > 0 ? renderers[0].Material.Color.A : 0f;
        yield return Wait.Seconds(FadeDelay);
        while (a > FadeEnd)
        {
            a *= FadeFactor;
            SetAlpha(renderers, a);
            yield return Wait.Seconds(World.Clock.FixedStep);
        }

        SetAlpha(renderers, 0f);
        GloveCloakButtonManager.Instance?.ResetButton();
        if (TouchMobileController.Instance is { } touch)
        {
            touch.EnableTouchOverlay(true);
            touch.SetMobileButtonOverlay(true);
        }

        Entity.Destroy();
    }

    /// <summary>Starts the fade-away.</summary>
    public void Stop() => StartFadeIn();

    /// <summary>Starts the fade-away routine.</summary>
    public void StartFadeIn() => StartRoutine(FadeIn(), nameof(FadeIn));

    /// <summary>Recomputes the texture coordinates from <see cref="zoomLevel"/> and gives them to the mesh.</summary>
    public void UpdateUVs()
    {
        var a = 0.5f + (0.5f / zoomLevel);
        var b = 0.5f - (0.5f / zoomLevel);
        localUVs[0] = localUVs[1] = new Vector2(b, a);
        localUVs[2] = localUVs[3] = new Vector2(b, b);
        localUVs[4] = localUVs[5] = new Vector2(a, a);
        localUVs[6] = localUVs[7] = new Vector2(a, b);
        localMesh?.SetUvs(localUVs);
    }

    /// <summary>Marks the screen ready.</summary>
    public void SetReady() => isReady = true;

    /// <summary>True once marked ready.</summary>
    public bool IsReady() => isReady;

    protected override void OnWake()
    {
        if (Entity.Get<MeshDrawable>() is { } drawable)
        {
            localMesh = drawable.Mesh;
            localMesh.Vertices = localVerts;
            localMesh.Triangles = localTris;
            UpdateUVs();
            var normals = new Vector3[localVerts.Length];
            System.Array.Fill(normals, -Vector3.UnitZ);
            localMesh.Normals = normals;
            localMesh.RecalculateBounds();
        }
        else
        {
            World.Log.Error(Entity.Path + ": a death screen needs a mesh drawable on its object", Entity);
        }

        localAudio = Entity.Get<SoundSource>();
        localSoundConfig = SoundConfig.config?.otherFrequent;
    }

    protected override void OnStep() => UpdateUVs();

    private static void SetAlpha(List<Drawable> renderers, float a)
    {
        foreach (var renderer in renderers)
        {
            if (renderer.Exists())
            {
                var material = renderer.Material;
                material.Color = material.Color with { A = a };
            }
        }
    }
}
