using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>A bridge of fake colliders, each active only while it lies strictly between the edges of two magnets.</summary>
public class MagnetJointAutoBridge : Behavior
{
    /// <summary>The edge that bounds the bridge on the right.</summary>
    public Entity? targetMagnetRightEdge;

    /// <summary>The edge that bounds the bridge on the left.</summary>
    public Entity? targetMagnetLeftEdge;

    /// <summary>The fake colliders.</summary>
    public Entity?[] fakeBridgeColliders = [];

    protected override void OnStep()
    {
        if (!targetMagnetLeftEdge.Exists() || !targetMagnetRightEdge.Exists())
        {
            return;
        }

        var left = targetMagnetLeftEdge!.Position.X;
        var right = targetMagnetRightEdge!.Position.X;
        for (var i = 0; i < fakeBridgeColliders.Length; i++)
        {
            if (fakeBridgeColliders[i] is { IsAlive: true } piece)
            {
                var x = piece.Position.X;
                piece.SetActive(left < x && x < right);
            }
        }
    }
}
