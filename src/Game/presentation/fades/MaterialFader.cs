using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>Copies <see cref="alpha"/> into the main colour of every mesh material below its object whenever it changes.</summary>
public class MaterialFader : Behavior
{
    /// <summary>The alpha to apply; written from outside, for example by a property clip.</summary>
    public float alpha = 1f;

    /// <summary>The last alpha applied.</summary>
    public float oldAlpha = 1f;

    /// <summary>The own materials of the mesh renderers found at wake.</summary>
    [NotSerialized]
    public Material[] materials = [];

    protected override void OnWake()
    {
        var renderers = new List<MeshDrawable>();
        Entity.GetAllInChildren(renderers);
        materials = new Material[renderers.Count];
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i] = renderers[i].Material;
        }
    }

    protected override void OnStep()
    {
        if (alpha == oldAlpha)
        {
            return;
        }

        oldAlpha = alpha;
        foreach (var material in materials)
        {
            if (material.IsAlive)
            {
                material.Color = material.Color with { A = alpha };
            }
        }
    }
}
