namespace Brassholm.Players;

/// <summary>Marks a body the player jumps from with a super jump, one and a half times as strong (the iron louse's back).</summary>
public interface ISuperJumpSurface
{
}
