using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>A test harness of another platform: when it wakes it deactivates its tests, and does nothing else.</summary>
public sealed class WiiUDebug10 : Behavior
{
    /// <summary>The test objects.</summary>
    public Entity?[] allTests = [];

    /// <summary>The selected test.</summary>
    public int currentSelected;

    /// <summary>The harness overlay.</summary>
    public Entity? overlay;

    protected override void OnWake()
    {
        foreach (var test in allTests)
        {
            if (test.Exists())
            {
                test!.SetActive(false);
            }
        }
    }
}
