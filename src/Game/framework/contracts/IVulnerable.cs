
namespace Brassholm.Framework;

/// <summary>Anything that can be killed: it is asked to die with a cause, and may refuse.</summary>
public interface IVulnerable
{
    /// <summary>Kills the object unless it refuses an unforced death; true when it dies.</summary>
    bool Die(CauseOfDeath cause, bool force);

    /// <summary>Kills the object unless it refuses; true when it dies.</summary>
    bool Die(CauseOfDeath cause);
}
