namespace Brassholm;

/// <summary>A receiver of push-button signals.</summary>
public interface IPBListener
{
    /// <summary>A signal arrives.</summary>
    void OnPushButton();

    /// <summary>Skips a delay of the given seconds.</summary>
    void SkipDelay(float seconds);
}
