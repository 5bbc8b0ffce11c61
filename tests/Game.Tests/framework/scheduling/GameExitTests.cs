using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Reflection;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

/// <summary>
/// Many games in one run of the sample world: each way back to the main menu leaves nothing of the game behind,
/// neither a pause, nor a flag, nor a destroyed object kept reachable.
/// </summary>
public sealed class GameExitTests
{
    [Fact]
    public void A_whole_session_keeps_time_running_the_map_pausing_and_leaves_the_state_a_fresh_start_has()
    {
        var fresh = Play(session: false);
        var played = Play(session: true);

        // A slot one run never made holds its initial values there.
        string[] initial = ["null", "count 0", "0", "-1", "False", string.Empty];
        bool Same(string key) => fresh.TryGetValue(key, out var a) && played.TryGetValue(key, out var b)
            ? a == b
            : initial.Contains(fresh.GetValueOrDefault(key) ?? played.GetValueOrDefault(key));
        var differences = fresh.Keys.Union(played.Keys)
            .Where(k => !Same(k))
            .Select(k => $"{k}: fresh {fresh.GetValueOrDefault(k)}, after the session {played.GetValueOrDefault(k)}")
            .ToList();
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }

    // The state a first new game of a run has at home, read once for every case that compares with it.
    private static readonly Lazy<Dictionary<string, string>> FreshStart = new(() => Play(session: false));

    [Theory]
    [InlineData("credits")]
    [InlineData("demo end")]
    [InlineData("challenge goal")]
    [InlineData("failed load")]
    public void Every_way_out_of_a_game_leaves_no_pause_block_or_flag_and_the_next_new_game_runs_as_a_first_one(string way)
    {
        using var s = new Session();
        var world = s.World;
        if (way == "challenge goal")
        {
            s.Challenge("103GardenChallenge");
        }
        else
        {
            s.NewGame();
        }

        // Something of the game holds a pause that blocks the menu when the game ends.
        Brassholm.Framework.PauseCenter.Pause(blockMenu: true);
        switch (way)
        {
            case "credits":
                InPlace(world, Brassholm.Triggers.EndKing.CreditsScene);
                world.RunFramesUntil(() => world.Find("/" + Brassholm.Triggers.EndKing.CreditsScene + "/Credits") is not null, 120, "the credits");
                world.RunFrames(30);
                GameWorld.Press(world, KeyCodes.Space);
                break;
            case "demo end":
                InPlace(world, "EndDemo");
                world.RunFramesUntil(() => world.Find("/EndDemo/Controller") is not null, 120, "the demo end");
                GameWorld.Press(world, KeyCodes.Escape);

                // Escape counts once the last text shows, some 38 s later.
                world.RunFramesUntil(() => world.Find(GameWorld.MainMenuManager) is not null, 60 * 45, "the main menu after the demo end");
                break;
            case "challenge goal":
                world.FindOfType<Brassholm.Triggers.PlayerChallengeGoal>()!.Reach();
                GameWorld.Shown(world, MenuSet.ChallengeLevels);
                GameWorld.Press(world, KeyCodes.Escape);
                break;
            default:
                // A pause menu return first, then a load whose scene is gone.
                Brassholm.Framework.PauseCenter.Unpause(blockMenu: true);
                s.ToMainMenu(null);
                Brassholm.Framework.PauseCenter.Pause(blockMenu: true);
                Brassholm.Framework.SceneIndexRegister.instance!.scenes[0].internalName = "Missing";
                TestWorld.Of(world).Expect("Could not load slot 1");
                GameWorld.ContinueGame(world);
                GameWorld.Shown(world, MenuSet.SlotSet);
                Brassholm.Framework.SceneIndexRegister.instance.scenes[0].internalName = "101Home";
                GameWorld.Press(world, KeyCodes.Escape);
                break;
        }

        GameWorld.Shown(world, MenuSet.MainSet);
        var loader = MenuPrefabLoader.loader;
        Assert.Equal((0, 0, 1.0, false), (Brassholm.Framework.PauseCenter.PauseCount, Brassholm.Framework.PauseCenter.MenuBlockCount, world.Clock.TimeScale, loader?.inGame ?? false));
        Assert.False(loader is { menuBlocked: true } or { paused: true } or { menuActive: true } or { mapActive: true } or { countGameTime: true }, "the in-game manager keeps a flag of the game");

        s.NewGameInSlot3();
        world.RunFrames(120);
        var after = StateOf(world);
        PauseResumeAndWalk(s);
        var fresh = FreshStart.Value;
        var differences = fresh.Keys.Where(k => after.GetValueOrDefault(k) != fresh[k])
            .Select(k => $"{k}: fresh {fresh[k]}, after the {way} {after.GetValueOrDefault(k)}")
            .ToList();
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }

    // Forgets the live scenes and loads one in place of all, as the endings do.
    private static void InPlace(World world, string scene)
    {
        Brassholm.Framework.Scene.allScenes.Clear();
        world.Scenes.Load(scene);
    }

    // The pause menu opens and closes again, game time runs and the player walks.
    private static void PauseResumeAndWalk(Session s)
    {
        var world = s.World;
        s.Pause();
        Assert.Equal((true, 0.0), (MenuPrefabLoader.loader!.menuActive, world.Clock.TimeScale));
        world.RunFrames(40);
        GameWorld.Press(world, KeyCodes.Escape);
        world.RunFrames(30);
        Assert.Equal((false, 1.0, 0), (MenuPrefabLoader.loader!.menuActive, world.Clock.TimeScale, Brassholm.Framework.PauseCenter.PauseCount));
        var x = Player.player!.Entity.Position.X;
        world.Input.Feed.KeyDown('d');
        world.RunFrames(30);
        world.Input.Feed.KeyUp('d');
        Assert.True(Player.player!.Entity.Position.X > x + 0.5f, "the player walks after the resume");
    }

    [Fact]
    public void Round_trips_to_the_main_menu_and_restarts_to_the_checkpoint_leave_no_destroyed_object_alive()
    {
        using var session = new Session();
        var world = session.World;
        session.NewGame();
        var seen = new Seen();

        session.ToMainMenu(seen);
        session.Continue();
        seen.Add(world);
        var afterFirst = seen.Alive();

        // Each time at the same moment: the saved game just continued.
        for (var trip = 0; trip < 24; trip++)
        {
            session.Restart(seen);
            session.ToMainMenu(seen);
            session.Continue();
            seen.Add(world);
        }

        var alive = seen.Alive();
        Assert.True(alive.Entities == afterFirst.Entities && alive.Components == afterFirst.Components && alive.Sources == afterFirst.Sources,
            $"after the first round trip {afterFirst}, after all of them {alive}; held from:\n" + string.Join("\n", HeldObjects.PathsToDestroyed(world, 12)));
    }

    // The state of the menus, the player, the camera and the framework once a new game stands at home: either the
    // first game of a run, or a game in slot 3 after a session of another one in slot 1.
    private static Dictionary<string, string> Play(bool session)
    {
        using var s = new Session();
        var world = s.World;
        if (session)
        {
            s.NewGame();
            s.ToMainMenu(null);
            s.Continue();

            PauseResumeAndWalk(s);

            GameWorld.Press(world, KeyCodes.Tab);
            world.RunFrames(40);
            Assert.Equal((true, 0.0), (MenuPrefabLoader.loader!.mapActive, world.Clock.TimeScale));
            GameWorld.Press(world, KeyCodes.Tab);
            world.RunFrames(40);
            Assert.Equal((false, 1.0), (MenuPrefabLoader.loader!.mapActive, world.Clock.TimeScale));

            s.Restart(null);
            s.ToMainMenu(null);
            s.NewGameInSlot3();
        }
        else
        {
            s.NewGame();
        }

        world.RunFrames(120);
        return StateOf(world);
    }

    // Every field of the world's state slots of these subsystems that is a number, a flag, a name, a count of a
    // collection or the liveness of a held component; values the slot holds at its creation stand for a slot not
    // made yet. Clocks and play time differ by how long was played, so fields of held components are not read.
    private static Dictionary<string, string> StateOf(World world)
    {
        string[] spaces = ["Brassholm.Menus", "Brassholm.Players", "Brassholm.Presentation", "Brassholm.Framework"];
        var state = new Dictionary<string, string>
        {
            ["time scale"] = world.Clock.TimeScale.ToString(CultureInfo.InvariantCulture),
            ["pause count"] = Brassholm.Framework.PauseCenter.PauseCount.ToString(CultureInfo.InvariantCulture),
            ["menu block count"] = Brassholm.Framework.PauseCenter.MenuBlockCount.ToString(CultureInfo.InvariantCulture),
        };
        var loader = MenuPrefabLoader.loader!;
        foreach (var (name, value) in new[] { ("menuBlocked", loader.menuBlocked), ("menuActive", loader.menuActive), ("inGame", loader.inGame), ("paused", loader.paused), ("mapActive", loader.mapActive), ("countGameTime", loader.countGameTime) })
        {
            state["loader." + name] = value.ToString();
        }

        var made = new HashSet<Type>();
        foreach (var slot in HeldObjects.Slots(world))
        {
            var type = slot.GetType();
            var owner = type.DeclaringType ?? type;
            if (spaces.Contains(owner.Namespace) || (owner.IsGenericType && owner.GetGenericArguments().Any(a => spaces.Contains(a.Namespace))))
            {
                made.Add(type);
                Describe(state, owner.Name + "<" + string.Join(",", type.GetGenericArguments().Select(a => a.Name)) + ">." + type.Name, slot);
            }
        }

        return state;
    }

    private static void Describe(Dictionary<string, string> state, string prefix, object slot)
    {
        foreach (var field in slot.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var text = field.GetValue(slot) switch
            {
                null => "null",
                string s => s,
                Enum e => e.ToString(),
                IConvertible c when field.FieldType.IsPrimitive => c.ToString(CultureInfo.InvariantCulture),
                System.Collections.ICollection c => "count " + c.Count.ToString(CultureInfo.InvariantCulture),
                Component c => c.IsAlive ? "alive" : "destroyed",
                Entity e => e.IsAlive ? "alive" : "destroyed",
                _ => null,
            };
            if (text is not null)
            {
                state[prefix + "." + field.Name] = text;
            }
        }
    }

    // One headless world of the shipped content with its saves in a folder of its own, and the steps of a session.
    private sealed class Session : IDisposable
    {
        private readonly System.IO.DirectoryInfo data = System.IO.Directory.CreateTempSubdirectory("brassholm-session-");

        public Session()
        {
            World = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName, Seed = 3 });
            var test = TestWorld.Of(World);
            test.Expect("START WAS CALLED!");
            test.Expect("OPEN MENU ON ITS WAY");
            test.Expect("WILL SHOW BUTTON SET");
            GameStartup.Boot(World);
        }

        public World World { get; }

        public void NewGame()
        {
            GameWorld.StartNewGame(World);
            AtHome();
        }

        // New Game, then the slot below the first, which no case uses before.
        public void NewGameInSlot3()
        {
            GameWorld.Shown(World, MenuSet.MainSet);
            GameWorld.Press(World, KeyCodes.Return);
            GameWorld.Shown(World, MenuSet.SlotSet);
            GameWorld.Press(World, KeyCodes.DownArrow);
            World.RunFrames(5);
            GameWorld.Press(World, KeyCodes.Return);
            AtHome();
            Assert.Equal(3, SavedGame.lastSaveSlotUsed);
        }

        // The challenge screen's entry of the level, by keys, until its player stands.
        public void Challenge(string level)
        {
            var menu = GameWorld.Shown(World, MenuSet.MainSet);
            SelectByDown(menu, "Challenges");
            GameWorld.Press(World, KeyCodes.Return);
            menu = GameWorld.Shown(World, MenuSet.ChallengeLevels);
            for (var i = 0; i < 12 && (menu.currentlySelectedButton as QuorlGUIChallengeLevelButton)?.levelName != level; i++)
            {
                GameWorld.Press(World, KeyCodes.DownArrow);
            }

            GameWorld.Press(World, KeyCodes.Return);
            World.RunFramesUntil(() => World.Find("/" + level) is not null && Player.player is { } p && !p.buttons!.blocked && MenuPrefabLoader.loader is { inGame: true }, 600, "the player of " + level);
            World.RunFrames(30);
        }

        public void Continue()
        {
            GameWorld.ContinueGame(World);
            AtHome();
        }

        public void AtHome()
        {
            World.RunFramesUntil(() => Player.player is { } p && !p.buttons!.blocked && MenuPrefabLoader.loader is { inGame: true } && World.Find(GameWorld.MainMenuManager) is null, 900, "the player at home");
            World.RunFrames(30);
        }

        public QuorlGUIManager Pause()
        {
            GameWorld.Press(World, KeyCodes.Escape);
            var menu = MenuPrefabLoader.loader!.activeMenu!;
            World.RunFramesUntil(() => !menu.allInputLocked, 120, "the pause entries");
            World.RunFrame();
            return menu;
        }

        public void ToMainMenu(Seen? seen)
        {
            Choose(3, seen);
            World.RunFramesUntil(() => World.Find(GameWorld.MainMenuManager) is not null && Player.player is null, 400, "the main menu");
            seen?.Add(World);
        }

        public void Restart(Seen? seen)
        {
            Choose(2, seen);

            // The forced death and the respawn delay.
            World.RunFrames(150);
            World.RunFramesUntil(() => Player.player is { } p && !p.buttons!.blocked, 400, "the player back at its checkpoint");
            World.RunFrames(30);
        }

        public void Dispose()
        {
            World.Dispose();
            data.Delete(recursive: true);
        }

        private void SelectByDown(QuorlGUIManager menu, string entry)
        {
            for (var i = 0; i < 12 && menu.currentlySelectedButton?.Entity.Name != entry; i++)
            {
                GameWorld.Press(World, KeyCodes.DownArrow);
            }
        }

        // Opens the pause menu and takes the entry that many steps below Resume.
        private void Choose(int below, Seen? seen)
        {
            Pause();
            seen?.Add(World);
            for (var i = 0; i < below; i++)
            {
                GameWorld.Press(World, KeyCodes.DownArrow);
                World.RunFrames(3);
            }

            GameWorld.Press(World, KeyCodes.Return);
        }
    }

    // Weak references to every entity and component the world held at the moments it was shown.
    private sealed class Seen
    {
        private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> known = [];
        private readonly List<WeakReference> all = [];

        public void Add(World world)
        {
            foreach (var root in world.Roots)
            {
                Add(root);
            }
        }

        public (int Entities, int Components, int Sources) Alive()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            int entities = 0, components = 0, sources = 0;
            foreach (var reference in all)
            {
                switch (reference.Target)
                {
                    case Entity:
                        entities++;
                        break;
                    case SoundSource:
                        components++;
                        sources++;
                        break;
                    case Component:
                        components++;
                        break;
                }
            }

            return (entities, components, sources);
        }

        private void Add(Entity entity)
        {
            Track(entity);
            foreach (var component in entity.Components)
            {
                Track(component);
            }

            foreach (var child in entity.Children)
            {
                Add(child);
            }
        }

        private void Track(object o)
        {
            if (known.TryAdd(o, o))
            {
                all.Add(new WeakReference(o));
            }
        }
    }
}
