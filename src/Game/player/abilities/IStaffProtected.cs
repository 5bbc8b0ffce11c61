namespace Brassholm.Players;

/// <summary>Told by a staff protection zone while a staff charge of the zone's polarity stays inside it.</summary>
public interface IStaffProtected
{
    /// <summary>A matching staff charge is inside the zone.</summary>
    void OnProtected();
}
