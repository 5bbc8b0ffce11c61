using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Brassholm.Audio;
using Brassholm.Autotiling;
using Brassholm.BugTool;
using Brassholm.Creatures;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Brassholm.Triggers;

namespace Brassholm;

/// <summary>
/// The composition root: the one place that knows every subsystem. When the game's assembly loads (before any of its
/// code runs, so every host and every test world sees the same tables) it calls each subsystem's <c>Register</c>,
/// lowest subsystem first, and each adds what it contributes to framework's shared passes at a fixed place. A pass
/// runs its entries by place, so the run order below holds whatever the call order. Four folders add nothing and have
/// no <c>Register</c>: the sound sets, the first bosses, the final bosses and the composition. A service a lower
/// subsystem asks of a higher one is a <see cref="Provider{T}"/>, registered once.
/// <para>Scene refresh, after the scene behaviours are listed (<see cref="SceneRefreshSteps.Components"/>):
/// 10 glows refresh, 20 the scene's own lights are listed (presentation); 30 charged boxes refresh (magnetism).</para>
/// <para>Trigger classes put on the trigger layer (<see cref="SceneRefreshSteps.TriggerLayers"/>): 10 BasicPlayerArea,
/// 20 PlayerArea (triggers); 30 SceneArea, 40 Checkpoint (framework); 50 CameraLimits, 60 CameraPlayerArea,
/// 70 CameraArea (presentation); 80 BasicTriggerArea, 90 TriggerArea, 100 PBTriggerArea, 110 PushButtonTrigger
/// (triggers); 120 AmbienceTrigger, 130 AmbienceStopper (audio); 140 AmbienceVolumeChanger, 150 PBAmbienceTrigger
/// (triggers); 160 PredatorEdgeTrigger (creatures).</para>
/// <para>Classes whose loose bodies are reset with their scene (<see cref="Scene.ClassesUsed"/>): 10 Ironlouse
/// (creatures); 20 BasicAttractor, 30 FlickingAttractor (magnetism); 40 VoltWalker (creatures); 50 FixedJointReplacer
/// (magnetism); 60 ResettableObject (framework).</para>
/// <para>Rest of the error check (<see cref="SceneRefreshSteps.SceneErrors"/>): 10 animated tile pieces are laid out
/// (autotile); 20 spawner-changing kill zones go to the trigger layer (magnetism).</para>
/// <para>Scroll controllers (<see cref="SceneRefreshSteps.OrbControllers"/>): 10 orb controllers (triggers).</para>
/// <para>Scene sounds (<see cref="SceneRefreshSteps.SceneSounds"/>): 10 the clip store, 20 the persistent bank
/// (audio); 30 spawners (magnetism); 40 ambience triggers (audio), 50 volume changers (triggers), 60 scene ambiences (audio).</para>
/// <para>Pickups (<see cref="SceneRefreshSteps.Pickups"/>): 10 pickups, 20 player animation initializers (player).</para>
/// <para>Respawn (<see cref="RespawnParticipants.All"/>): 10 navigation nodes are freed (creatures); 20 game events
/// reset (triggers); 30 the new player is made, or the respawn ends (a challenge checkpoint runs only the places before it, then makes its own player), 35 the checkpoint sounds its arrival (player); 40 game time counts again (menus);
/// 50 the camera moves to the player (presentation).</para>
/// <para>Game exit (<see cref="GameExit.Releasers"/>): 10 open pauses and held checkpoint records (framework); 20 the
/// player's clip sets (player); 40 the in-game manager's menu, map and flags (menus).</para>
/// <para>Loading screen (<see cref="LoadingScreen.Raisers"/>, <see cref="LoadingScreen.Lowerers"/>): 10 the camera's
/// spinner (presentation).</para>
/// <para>Ports served alike in every world (<see cref="Service{T}"/>): the menu screens (<see cref="IMenuScreens"/>),
/// the texts (<see cref="ITranslations"/>) and the tutorial popups (<see cref="IPopups"/>) (menus).</para>
/// <para>Scene turn-on (<see cref="SceneTurnSteps.TurnOn"/>), after the objects to reset take their recorded state: 10 the
/// scene's own lights turn on (presentation); 20 its behaviours hear the entry (framework); 30 the room is reported by
/// its translated name (menus); 40 the map discovers the scene (persistence).</para>
/// <para>Exit sequence: dimming (<see cref="SceneTurnSteps.Dimming"/>): 10 the scene's own lights turn off
/// (presentation); each object put back (<see cref="SceneTurnSteps.ObjectPutBack"/>): 10 its fixed joints reconnect
/// (magnetism).</para>
/// <para>Every scene left (<see cref="SceneTurnSteps.EverySceneLeft"/>): 10 the player is destroyed, which starts the
/// respawn (player).</para>
/// <para>Secret extension entered (<see cref="SceneExtension.Discoverers"/>): 10 the map discovers it (persistence).</para>
/// <para>Settings (<see cref="SettingsSteps"/>): the light level's render path (<see cref="SettingsSteps.RenderPath"/>):
/// 10 the camera takes it (presentation); the other settings (<see cref="SettingsSteps.Others"/>): 10 the listener's,
/// the ambience and the music volumes (audio), 20 the controller set (player).</para>
/// <para>Saved game, the home's first checkpoint recorded (<see cref="SaveSteps.HomeCheckpointSaved"/>): 10 the touch
/// controls show (player).</para>
/// <para>Providers: the standard key tables new and upgraded settings take (<see cref="SettingsSteps.StandardControls"/>):
/// the player;
/// the renderer pre-warm's cameras (<see cref="Scene.PrewarmCameras"/>): the in-game manager (menus).</para>
/// <para>The bug report box the in-game manager opens (<see cref="MenuPrefabLoader.bugReportBoxes"/>): the bug tool's
/// reporter.</para>
/// </summary>
internal static class GameModules
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The tables must be filled before any host or test world uses the game.")]
    internal static void Register()
    {
        FrameworkModule.Register();
        AutotileModule.Register();
        PersistenceModule.Register();
        AudioModule.Register();
        MagnetismModule.Register();
        PlayerModule.Register();
        TriggersModule.Register();
        PresentationModule.Register();
        CreaturesModule.Register();
        MenusModule.Register();
        BugToolModule.Register();
    }
}
