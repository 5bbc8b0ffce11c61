namespace Brassholm.Triggers;

/// <summary>When a push-button trigger area pushes.</summary>
public enum PBTriggerAreaMode
{
    /// <summary>For every newly tracked component.</summary>
    Always = 0,

    /// <summary>For the first one only, until its scene turns on again.</summary>
    Once = 1,
}
