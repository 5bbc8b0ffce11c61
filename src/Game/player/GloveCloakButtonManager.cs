using Brassholm.Engine;

namespace Brassholm;

/// <summary>The on-screen glove, cloak and staff button: its picture follows the cloak toggle and the staff.</summary>
public partial class GloveCloakButtonManager : Behavior
{
    private static GloveCloakButtonManager? instance;

    /// <summary>The button shows the cloak as on.</summary>
    [NotSerialized]
    public bool showsCloakOn;

    /// <summary>The button shows the staff.</summary>
    [NotSerialized]
    public bool showsStaff;

    static GloveCloakButtonManager() => StaticState.Register(() => instance = null);

    /// <summary>The live button manager, or nothing.</summary>
    public static GloveCloakButtonManager? Instance => instance is { IsAlive: true } ? instance : null;

    /// <summary>Returns the button to the state matching the player's cloak toggle and staff.</summary>
    public void ResetButton()
    {
        var player = Player.player;
        showsCloakOn = player is not null && player.getSuitToggledOn();
        showsStaff = player is { haveStaff: true };
    }

    protected override void OnWake()
    {
        if (Instance is null)
        {
            instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
