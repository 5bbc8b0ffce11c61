using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>
/// The goal of a challenge level: keeps the level's time as its best when it beats the stored one, and goes back to the
/// menu's challenge screen with the level's button selected. It is reached by the player entering its trigger, or, in a
/// fight, once the fight is won: when the object at <see cref="fightWonWhenShown"/> shows, or the one at
/// <see cref="fightWonWhenGone"/>, seen before, is hidden or gone.
/// </summary>
public sealed class PlayerChallengeGoal : Behavior
{
    /// <summary>The grid column of the menu button that started the current challenge level.</summary>
    public static int challengeButtonX
    {
        get => Statics.challengeButtonX;
        set => Statics.challengeButtonX = value;
    }

    /// <summary>The grid row of the menu button that started the current challenge level.</summary>
    public static int challengeButtonY
    {
        get => Statics.challengeButtonY;
        set => Statics.challengeButtonY = value;
    }

    /// <summary>The level's index among the stored best times.</summary>
    public int challengeLevelNumber;

    /// <summary>The level's spawner, whose timer is the level time.</summary>
    public PlayerChallengeSpawner? playerSpawner;

    /// <summary>The path of an object that shows once the level's fight is won; empty for none.</summary>
    public string fightWonWhenShown = string.Empty;

    /// <summary>The path of an object that is hidden or goes once the level's fight is won; empty for none.</summary>
    public string fightWonWhenGone = string.Empty;

    /// <summary>Seconds a won fight stays on screen before the menu opens, so its end is seen; the time is taken at the win.</summary>
    public float leaveDelay;

    private Entity? shownSign;
    private Entity? goneSign;
    private bool reached;

    /// <summary>Keeps the level time when it beats the level's best in the table, reports a new total, and leaves for the menu.</summary>
    public void OnLevelTimes(float levelTime, float[]? times)
    {
        if (times is not null && challengeLevelNumber >= 0 && challengeLevelNumber < times.Length)
        {
            var best = times[challengeLevelNumber];
            if (levelTime < best || !(best >= 0))
            {
                OvecForLevelTimes.NewLevelTime(challengeLevelNumber, levelTime);
            }

            var total = 0f;
            var complete = true;
            foreach (var time in times)
            {
                complete &= time >= 0;
                total += time;
            }

            if (complete)
            {
                EventSystem.ReportChallengeLevelsNewCompletionTime(total);
            }
        }
        else
        {
            World.Log.Error("Challenge goal " + Entity.Path + " has level number " + challengeLevelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", which the level times do not hold; nothing is stored", Entity);
        }

        Scene.allScenes.Clear();
        World.Scenes.Load(StartupScenes.MenuScene);
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<Player>() is not null)
        {
            Reach();
        }
    }

    // The fight's signs live in the arena scene, which may come a frame after the goal's own; each is looked up until
    // found. A sign to go counts only once it was seen, so an arena not loaded yet wins nothing.
    protected override void OnStep()
    {
        if (reached)
        {
            return;
        }

        if (fightWonWhenShown.Length > 0)
        {
            shownSign ??= World.Find(fightWonWhenShown);
            if (shownSign.Exists() && shownSign!.ActiveInHierarchy)
            {
                Reach();
                return;
            }
        }

        if (fightWonWhenGone.Length > 0)
        {
            if (goneSign is null)
            {
                goneSign = World.Find(fightWonWhenGone);
            }
            else if (!goneSign.Exists() || !goneSign.ActiveInHierarchy)
            {
                Reach();
            }
        }
    }

    /// <summary>
    /// Ends the level: the menu opens on the challenge screen at the level's button, after <see cref="leaveDelay"/>, and
    /// the time is judged.
    /// </summary>
    public void Reach()
    {
        if (reached)
        {
            return;
        }

        reached = true;
        var levelTime = playerSpawner.Exists() ? playerSpawner!.timer : 0f;
        if (!playerSpawner.Exists())
        {
            World.Log.Error("Challenge goal " + Entity.Path + " has no spawner; its level time counts as 0", Entity);
        }

        if (leaveDelay > 0)
        {
            StartRoutine(LeaveLater(levelTime), nameof(LeaveLater));
        }
        else
        {
            Leave(levelTime);
        }
    }

    private IEnumerator<Wait> LeaveLater(float levelTime)
    {
        yield return Wait.Seconds(leaveDelay);
        Leave(levelTime);
    }

    private void Leave(float levelTime)
    {
        Service<IMenuScreens>.Instance?.OpenOnChallengeLevel(challengeButtonX, challengeButtonY);
        var answered = false;
        OvecForLevelTimes.GetLevelTimes(times =>
        {
            answered = true;
            OnLevelTimes(levelTime, times);
        });

        // A store that gives no answer must not leave the player standing in the goal.
        if (!answered)
        {
            Scene.allScenes.Clear();
            World.Scenes.Load(StartupScenes.MenuScene);
        }
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    private sealed class WorldStatics
    {
        public int challengeButtonX;
        public int challengeButtonY;
    }
}
