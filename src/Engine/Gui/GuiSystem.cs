namespace Brassholm.Engine;

/// <summary>The immediate-mode GUI: one pass per frame.</summary>
public sealed class GuiSystem
{
    internal GuiSystem(World world) => World = world;

    internal World World { get; }

    /// <summary>True while the frame's GUI pass runs.</summary>
    public bool InPass { get; private set; }

    internal void BeginPass() => InPass = true;

    internal void EndPass() => InPass = false;
}
