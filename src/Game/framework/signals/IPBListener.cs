namespace Brassholm.Framework;

/// <summary>A receiver of push-button signals; any component may be one.</summary>
public interface IPBListener
{
    /// <summary>One push arrives.</summary>
    void OnPushButton();

    /// <summary>A receiver that delays its reaction restarts its delay with these extra seconds; others ignore it.</summary>
    void SkipDelay(float seconds)
    {
    }
}
