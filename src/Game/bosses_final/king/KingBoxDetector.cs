using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.BossesFinal;

/// <summary>
/// A staff detector on the King or the fake security figure: passes each entering staff hand on as a hit, and while a
/// front detector holds a hand, keeps the figure's impact point on it and tells the figure when the beam has gone.
/// </summary>
public class KingBoxDetector : KingBossElement
{
    /// <summary>The King, or none.</summary>
    public King? king;

    /// <summary>The fake security figure, or none.</summary>
    public KingFakeSecSys? fakeKing;

    /// <summary>This is the detector at the figure's back.</summary>
    public bool isBackBox;

    /// <summary>The staff hand now inside.</summary>
    [NotSerialized]
    public StaffChargeHand? currentStaff;

    /// <summary>A staff hand came in.</summary>
    [NotSerialized]
    public bool hasStaff;

    /// <inheritdoc />
    public override void ResetFight() => hasStaff = false;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<StaffChargeHand>() is not { } hand)
        {
            return;
        }

        hasStaff = true;
        currentStaff = hand;
        var at = hand.Entity.Position;
        if (king.Exists())
        {
            king!.HitByStaff(isBackBox, at, hand.charge);
        }

        if (fakeKing.Exists())
        {
            fakeKing!.HitByStaff(false, at, hand.charge);
        }
    }

    protected override void OnStep()
    {
        if (isBackBox || !hasStaff)
        {
            return;
        }

        if (!currentStaff.Exists())
        {
            hasStaff = false;
            if (king.Exists())
            {
                king!.StopDeflecting();
            }

            if (fakeKing.Exists())
            {
                fakeKing!.StopDeflecting();
            }

            return;
        }

        var at = currentStaff!.Entity.Position;
        if (king.Exists())
        {
            king!.currentImpactPosition = at;
        }

        if (fakeKing.Exists())
        {
            fakeKing!.currentImpactPosition = at;
        }
    }
}
