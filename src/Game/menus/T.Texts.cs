using System;

namespace Brassholm.Menus;

/// <summary>The menu texts of the translation table: one field per key in the asset, read through one static property per key.</summary>
public sealed partial class T
{
    /// <summary>The keys of the menu texts, in the order of the asset's text fields.</summary>
    public enum TRef
    {
        Ambience, Apply, Audio, Back, Blink_, Blue, CloakBlue, CloakButtonRecommended, CloakButtons, CloakRed,
        Controls, Custom, Down, Effects, Exit, Fullscreen, GooglePlay, Graphics_, Jump, Left, Lights, LightsBest,
        LightsBetter, LightsGood, Load, Map, Master, Menu, Music, NewGame, Options, OverwritePart1, OverwritePart2,
        RateUs, Red, Resolution_, Resume, RestartToCheckpoint, Right, Standard, StandardAlt, ToggleCloak, Up, VSyncOff,
        VSyncOn, Windowed, MainMenu, Yes, No, MetaCurrentLanguage, Empty, Play, Challenge, ChangeUser, Delete,
        TotalTime, ProgressWillNotBeSaved, Achievements, Credits, FloatingPad, FloatingPadOn, FloatingPadOff,
    }

    // Key to the text of a language, in key order.
    private static readonly Func<T, string>[] TextOf =
    [
        static t => t._Ambience,
        static t => t._Apply,
        static t => t._Audio,
        static t => t._Back,
        static t => t._Blink_,
        static t => t._Blue,
        static t => t._CloakBlue,
        static t => t._CloakButtonRecommended,
        static t => t._CloakButtons,
        static t => t._CloakRed,
        static t => t._Controls,
        static t => t._Custom,
        static t => t._Down,
        static t => t._Effects,
        static t => t._Exit,
        static t => t._Fullscreen,
        static t => t._GooglePlay,
        static t => t._Graphics_,
        static t => t._Jump,
        static t => t._Left,
        static t => t._Lights,
        static t => t._LightsBest,
        static t => t._LightsBetter,
        static t => t._LightsGood,
        static t => t._Load,
        static t => t._Map,
        static t => t._Master,
        static t => t._Menu,
        static t => t._Music,
        static t => t._NewGame,
        static t => t._Options,
        static t => t._OverwritePart1,
        static t => t._OverwritePart2,
        static t => t._RateUs,
        static t => t._Red,
        static t => t._Resolution_,
        static t => t._Resume,
        static t => t._RestartToCheckpoint,
        static t => t._Right,
        static t => t._Standard,
        static t => t._StandardAlt,
        static t => t._ToggleCloak,
        static t => t._Up,
        static t => t._VSyncOff,
        static t => t._VSyncOn,
        static t => t._Windowed,
        static t => t._MainMenu,
        static t => t._Yes,
        static t => t._No,
        static t => t._MetaCurrentLanguage,
        static t => t._Empty,
        static t => t._Play,
        static t => t._Challenge,
        static t => t._ChangeUser,
        static t => t._Delete,
        static t => t._TotalTime,
        static t => t._ProgressWillNotBeSaved,
        static t => t._Achievements,
        static t => t._Credits,
        static t => t._FloatingPad,
        static t => t._FloatingPadOn,
        static t => t._FloatingPadOff,
    ];

    /// <summary>The text of <see cref="TRef.Ambience"/> ("Ambience" in English).</summary>
    public string _Ambience = "Ambience";

    /// <summary>The text of <see cref="TRef.Apply"/> ("Apply" in English).</summary>
    public string _Apply = "Apply";

    /// <summary>The text of <see cref="TRef.Audio"/> ("Audio" in English).</summary>
    public string _Audio = "Audio";

    /// <summary>The text of <see cref="TRef.Back"/> ("Back" in English).</summary>
    public string _Back = "Back";

    /// <summary>The text of <see cref="TRef.Blink_"/> ("Blink" in English).</summary>
    public string _Blink_ = "Blink";

    /// <summary>The text of <see cref="TRef.Blue"/> ("Blue" in English).</summary>
    public string _Blue = "Blue";

    /// <summary>The text of <see cref="TRef.CloakBlue"/> ("Cloak Blue" in English).</summary>
    public string _CloakBlue = "Cloak Blue";

    /// <summary>The text of <see cref="TRef.CloakButtonRecommended"/> ("*Cloak buttons are recommended for gamepads and gaming keyboards" in English).</summary>
    public string _CloakButtonRecommended = "*Cloak buttons are recommended for gamepads and gaming keyboards";

    /// <summary>The text of <see cref="TRef.CloakButtons"/> ("Cloak Buttons*" in English).</summary>
    public string _CloakButtons = "Cloak Buttons*";

    /// <summary>The text of <see cref="TRef.CloakRed"/> ("Cloak Red" in English).</summary>
    public string _CloakRed = "Cloak Red";

    /// <summary>The text of <see cref="TRef.Controls"/> ("Controls" in English).</summary>
    public string _Controls = "Controls";

    /// <summary>The text of <see cref="TRef.Custom"/> ("Custom" in English).</summary>
    public string _Custom = "Custom";

    /// <summary>The text of <see cref="TRef.Down"/> ("Down" in English).</summary>
    public string _Down = "Down";

    /// <summary>The text of <see cref="TRef.Effects"/> ("Effects" in English).</summary>
    public string _Effects = "Effects";

    /// <summary>The text of <see cref="TRef.Exit"/> ("Exit" in English).</summary>
    public string _Exit = "Exit";

    /// <summary>The text of <see cref="TRef.Fullscreen"/> ("Fullscreen" in English).</summary>
    public string _Fullscreen = "Fullscreen";

    /// <summary>The text of <see cref="TRef.GooglePlay"/> ("Google Play" in English).</summary>
    public string _GooglePlay = "Google Play";

    /// <summary>The text of <see cref="TRef.Graphics_"/> ("Graphics" in English).</summary>
    public string _Graphics_ = "Graphics";

    /// <summary>The text of <see cref="TRef.Jump"/> ("Jump" in English).</summary>
    public string _Jump = "Jump";

    /// <summary>The text of <see cref="TRef.Left"/> ("Left" in English).</summary>
    public string _Left = "Left";

    /// <summary>The text of <see cref="TRef.Lights"/> ("Lights" in English).</summary>
    public string _Lights = "Lights";

    /// <summary>The text of <see cref="TRef.LightsBest"/> ("Awesome" in English).</summary>
    public string _LightsBest = "Awesome";

    /// <summary>The text of <see cref="TRef.LightsBetter"/> ("Good" in English).</summary>
    public string _LightsBetter = "Good";

    /// <summary>The text of <see cref="TRef.LightsGood"/> ("Simple" in English).</summary>
    public string _LightsGood = "Simple";

    /// <summary>The text of <see cref="TRef.Load"/> ("Load" in English).</summary>
    public string _Load = "Load";

    /// <summary>The text of <see cref="TRef.Map"/> ("Map" in English).</summary>
    public string _Map = "Map";

    /// <summary>The text of <see cref="TRef.Master"/> ("Master" in English).</summary>
    public string _Master = "Master";

    /// <summary>The text of <see cref="TRef.Menu"/> ("Menu" in English).</summary>
    public string _Menu = "Menu";

    /// <summary>The text of <see cref="TRef.Music"/> ("Music" in English).</summary>
    public string _Music = "Music";

    /// <summary>The text of <see cref="TRef.NewGame"/> ("New Game" in English).</summary>
    public string _NewGame = "New Game";

    /// <summary>The text of <see cref="TRef.Options"/> ("Options" in English).</summary>
    public string _Options = "Options";

    /// <summary>The text of <see cref="TRef.OverwritePart1"/> ("Overwrite" in English).</summary>
    public string _OverwritePart1 = "Overwrite";

    /// <summary>The text of <see cref="TRef.OverwritePart2"/> ("Saved Game" in English).</summary>
    public string _OverwritePart2 = "Saved Game";

    /// <summary>The text of <see cref="TRef.RateUs"/> ("Rate us" in English).</summary>
    public string _RateUs = "Rate us";

    /// <summary>The text of <see cref="TRef.Red"/> ("Red" in English).</summary>
    public string _Red = "Red";

    /// <summary>The text of <see cref="TRef.Resolution_"/> ("Resolution" in English).</summary>
    public string _Resolution_ = "Resolution";

    /// <summary>The text of <see cref="TRef.Resume"/> ("Resume" in English).</summary>
    public string _Resume = "Resume";

    /// <summary>The text of <see cref="TRef.RestartToCheckpoint"/> ("Restart to   checkpoint" in English).</summary>
    public string _RestartToCheckpoint = "Restart to \n checkpoint";

    /// <summary>The text of <see cref="TRef.Right"/> ("Right" in English).</summary>
    public string _Right = "Right";

    /// <summary>The text of <see cref="TRef.Standard"/> ("Standard" in English).</summary>
    public string _Standard = "Standard";

    /// <summary>The text of <see cref="TRef.StandardAlt"/> ("Standard Alt" in English).</summary>
    public string _StandardAlt = "Standard Alt";

    /// <summary>The text of <see cref="TRef.ToggleCloak"/> ("Toggle Cloak" in English).</summary>
    public string _ToggleCloak = "Toggle Cloak";

    /// <summary>The text of <see cref="TRef.Up"/> ("Up" in English).</summary>
    public string _Up = "Up";

    /// <summary>The text of <see cref="TRef.VSyncOff"/> ("VSync Off" in English).</summary>
    public string _VSyncOff = "VSync Off";

    /// <summary>The text of <see cref="TRef.VSyncOn"/> ("VSync On" in English).</summary>
    public string _VSyncOn = "VSync On";

    /// <summary>The text of <see cref="TRef.Windowed"/> ("Windowed" in English).</summary>
    public string _Windowed = "Windowed";

    /// <summary>The text of <see cref="TRef.MainMenu"/> ("Main Menu" in English).</summary>
    public string _MainMenu = "Main Menu";

    /// <summary>The text of <see cref="TRef.Yes"/> ("Yes" in English).</summary>
    public string _Yes = "Yes";

    /// <summary>The text of <see cref="TRef.No"/> ("No" in English).</summary>
    public string _No = "No";

    /// <summary>The text of <see cref="TRef.MetaCurrentLanguage"/> ("English" in English).</summary>
    public string _MetaCurrentLanguage = "English";

    /// <summary>The text of <see cref="TRef.Empty"/> ("Empty" in English).</summary>
    public string _Empty = "Empty";

    /// <summary>The text of <see cref="TRef.Play"/> ("Play" in English).</summary>
    public string _Play = "Play";

    /// <summary>The text of <see cref="TRef.Challenge"/> ("Challenge" in English).</summary>
    public string _Challenge = "Challenge";

    /// <summary>The text of <see cref="TRef.ChangeUser"/> ("Change User" in English).</summary>
    public string _ChangeUser = "Change User";

    /// <summary>The text of <see cref="TRef.Delete"/> ("Delete" in English).</summary>
    public string _Delete = "Delete";

    /// <summary>The text of <see cref="TRef.TotalTime"/> ("Total Time:" in English).</summary>
    public string _TotalTime = "Total Time:";

    /// <summary>The text of <see cref="TRef.ProgressWillNotBeSaved"/> ("Progress will not be saved" in English).</summary>
    public string _ProgressWillNotBeSaved = "Progress will not be saved";

    /// <summary>The text of <see cref="TRef.Achievements"/> ("Achievements" in English).</summary>
    public string _Achievements = "Achievements";

    /// <summary>The text of <see cref="TRef.Credits"/> ("Credits" in English).</summary>
    public string _Credits = "Credits";

    /// <summary>The text of <see cref="TRef.FloatingPad"/> ("Floating pad" in English).</summary>
    public string _FloatingPad = "Floating pad";

    /// <summary>The text of <see cref="TRef.FloatingPadOn"/> ("Yes" in English).</summary>
    public string _FloatingPadOn = "Yes";

    /// <summary>The text of <see cref="TRef.FloatingPadOff"/> ("No" in English).</summary>
    public string _FloatingPadOff = "No";

    /// <summary>The current language's text of <see cref="TRef.Ambience"/>.</summary>
    public static string Ambience => Shown(currentLanguage._Ambience);

    /// <summary>The current language's text of <see cref="TRef.Apply"/>.</summary>
    public static string Apply => Shown(currentLanguage._Apply);

    /// <summary>The current language's text of <see cref="TRef.Audio"/>.</summary>
    public static string Audio => Shown(currentLanguage._Audio);

    /// <summary>The current language's text of <see cref="TRef.Back"/>.</summary>
    public static string Back => Shown(currentLanguage._Back);

    /// <summary>The current language's text of <see cref="TRef.Blink_"/>.</summary>
    public static string Blink_ => Shown(currentLanguage._Blink_);

    /// <summary>The current language's text of <see cref="TRef.Blue"/>.</summary>
    public static string Blue => Shown(currentLanguage._Blue);

    /// <summary>The current language's text of <see cref="TRef.CloakBlue"/>.</summary>
    public static string CloakBlue => Shown(currentLanguage._CloakBlue);

    /// <summary>The current language's text of <see cref="TRef.CloakButtonRecommended"/>.</summary>
    public static string CloakButtonRecommended => Shown(currentLanguage._CloakButtonRecommended);

    /// <summary>The current language's text of <see cref="TRef.CloakButtons"/>.</summary>
    public static string CloakButtons => Shown(currentLanguage._CloakButtons);

    /// <summary>The current language's text of <see cref="TRef.CloakRed"/>.</summary>
    public static string CloakRed => Shown(currentLanguage._CloakRed);

    /// <summary>The current language's text of <see cref="TRef.Controls"/>.</summary>
    public static string Controls => Shown(currentLanguage._Controls);

    /// <summary>The current language's text of <see cref="TRef.Custom"/>.</summary>
    public static string Custom => Shown(currentLanguage._Custom);

    /// <summary>The current language's text of <see cref="TRef.Down"/>.</summary>
    public static string Down => Shown(currentLanguage._Down);

    /// <summary>The current language's text of <see cref="TRef.Effects"/>.</summary>
    public static string Effects => Shown(currentLanguage._Effects);

    /// <summary>The current language's text of <see cref="TRef.Exit"/>.</summary>
    public static string Exit => Shown(currentLanguage._Exit);

    /// <summary>The current language's text of <see cref="TRef.Fullscreen"/>.</summary>
    public static string Fullscreen => Shown(currentLanguage._Fullscreen);

    /// <summary>The current language's text of <see cref="TRef.GooglePlay"/>.</summary>
    public static string GooglePlay => Shown(currentLanguage._GooglePlay);

    /// <summary>The current language's text of <see cref="TRef.Graphics_"/>.</summary>
    public static string Graphics_ => Shown(currentLanguage._Graphics_);

    /// <summary>The current language's text of <see cref="TRef.Jump"/>.</summary>
    public static string Jump => Shown(currentLanguage._Jump);

    /// <summary>The current language's text of <see cref="TRef.Left"/>.</summary>
    public static string Left => Shown(currentLanguage._Left);

    /// <summary>The current language's text of <see cref="TRef.Lights"/>.</summary>
    public static string Lights => Shown(currentLanguage._Lights);

    /// <summary>The current language's text of <see cref="TRef.LightsBest"/>.</summary>
    public static string LightsBest => Shown(currentLanguage._LightsBest);

    /// <summary>The current language's text of <see cref="TRef.LightsBetter"/>.</summary>
    public static string LightsBetter => Shown(currentLanguage._LightsBetter);

    /// <summary>The current language's text of <see cref="TRef.LightsGood"/>.</summary>
    public static string LightsGood => Shown(currentLanguage._LightsGood);

    /// <summary>The current language's text of <see cref="TRef.Load"/>.</summary>
    public static string Load => Shown(currentLanguage._Load);

    /// <summary>The current language's text of <see cref="TRef.Map"/>.</summary>
    public static string Map => Shown(currentLanguage._Map);

    /// <summary>The current language's text of <see cref="TRef.Master"/>.</summary>
    public static string Master => Shown(currentLanguage._Master);

    /// <summary>The current language's text of <see cref="TRef.Menu"/>.</summary>
    public static string Menu => Shown(currentLanguage._Menu);

    /// <summary>The current language's text of <see cref="TRef.Music"/>.</summary>
    public static string Music => Shown(currentLanguage._Music);

    /// <summary>The current language's text of <see cref="TRef.NewGame"/>.</summary>
    public static string NewGame => Shown(currentLanguage._NewGame);

    /// <summary>The current language's text of <see cref="TRef.Options"/>.</summary>
    public static string Options => Shown(currentLanguage._Options);

    /// <summary>The current language's text of <see cref="TRef.OverwritePart1"/>.</summary>
    public static string OverwritePart1 => Shown(currentLanguage._OverwritePart1);

    /// <summary>The current language's text of <see cref="TRef.OverwritePart2"/>.</summary>
    public static string OverwritePart2 => Shown(currentLanguage._OverwritePart2);

    /// <summary>The current language's text of <see cref="TRef.RateUs"/>.</summary>
    public static string RateUs => Shown(currentLanguage._RateUs);

    /// <summary>The current language's text of <see cref="TRef.Red"/>.</summary>
    public static string Red => Shown(currentLanguage._Red);

    /// <summary>The current language's text of <see cref="TRef.Resolution_"/>.</summary>
    public static string Resolution_ => Shown(currentLanguage._Resolution_);

    /// <summary>The current language's text of <see cref="TRef.Resume"/>.</summary>
    public static string Resume => Shown(currentLanguage._Resume);

    /// <summary>The current language's text of <see cref="TRef.RestartToCheckpoint"/>.</summary>
    public static string RestartToCheckpoint => Shown(currentLanguage._RestartToCheckpoint);

    /// <summary>The current language's text of <see cref="TRef.Right"/>.</summary>
    public static string Right => Shown(currentLanguage._Right);

    /// <summary>The current language's text of <see cref="TRef.Standard"/>.</summary>
    public static string Standard => Shown(currentLanguage._Standard);

    /// <summary>The current language's text of <see cref="TRef.StandardAlt"/>.</summary>
    public static string StandardAlt => Shown(currentLanguage._StandardAlt);

    /// <summary>The current language's text of <see cref="TRef.ToggleCloak"/>.</summary>
    public static string ToggleCloak => Shown(currentLanguage._ToggleCloak);

    /// <summary>The current language's text of <see cref="TRef.Up"/>.</summary>
    public static string Up => Shown(currentLanguage._Up);

    /// <summary>The current language's text of <see cref="TRef.VSyncOff"/>.</summary>
    public static string VSyncOff => Shown(currentLanguage._VSyncOff);

    /// <summary>The current language's text of <see cref="TRef.VSyncOn"/>.</summary>
    public static string VSyncOn => Shown(currentLanguage._VSyncOn);

    /// <summary>The current language's text of <see cref="TRef.Windowed"/>.</summary>
    public static string Windowed => Shown(currentLanguage._Windowed);

    /// <summary>The current language's text of <see cref="TRef.MainMenu"/>.</summary>
    public static string MainMenu => Shown(currentLanguage._MainMenu);

    /// <summary>The current language's text of <see cref="TRef.Yes"/>.</summary>
    public static string Yes => Shown(currentLanguage._Yes);

    /// <summary>The current language's text of <see cref="TRef.No"/>.</summary>
    public static string No => Shown(currentLanguage._No);

    /// <summary>The current language's text of <see cref="TRef.MetaCurrentLanguage"/>.</summary>
    public static string MetaCurrentLanguage => Shown(currentLanguage._MetaCurrentLanguage);

    /// <summary>The current language's text of <see cref="TRef.Empty"/>.</summary>
    public static string Empty => Shown(currentLanguage._Empty);

    /// <summary>The current language's text of <see cref="TRef.Play"/>.</summary>
    public static string Play => Shown(currentLanguage._Play);

    /// <summary>The current language's text of <see cref="TRef.Challenge"/>.</summary>
    public static string Challenge => Shown(currentLanguage._Challenge);

    /// <summary>The current language's text of <see cref="TRef.ChangeUser"/>.</summary>
    public static string ChangeUser => Shown(currentLanguage._ChangeUser);

    /// <summary>The current language's text of <see cref="TRef.Delete"/>.</summary>
    public static string Delete => Shown(currentLanguage._Delete);

    /// <summary>The current language's text of <see cref="TRef.TotalTime"/>.</summary>
    public static string TotalTime => Shown(currentLanguage._TotalTime);

    /// <summary>The current language's text of <see cref="TRef.ProgressWillNotBeSaved"/>.</summary>
    public static string ProgressWillNotBeSaved => Shown(currentLanguage._ProgressWillNotBeSaved);

    /// <summary>The current language's text of <see cref="TRef.Achievements"/>.</summary>
    public static string Achievements => Shown(currentLanguage._Achievements);

    /// <summary>The current language's text of <see cref="TRef.Credits"/>.</summary>
    public static string Credits => Shown(currentLanguage._Credits);

    /// <summary>The current language's text of <see cref="TRef.FloatingPad"/>.</summary>
    public static string FloatingPad => Shown(currentLanguage._FloatingPad);

    /// <summary>The current language's text of <see cref="TRef.FloatingPadOn"/>.</summary>
    public static string FloatingPadOn => Shown(currentLanguage._FloatingPadOn);

    /// <summary>The current language's text of <see cref="TRef.FloatingPadOff"/>.</summary>
    public static string FloatingPadOff => Shown(currentLanguage._FloatingPadOff);

    /// <summary>The current language's text of the key; empty for a value outside the keys.</summary>
    public static string ByRef(TRef key)
    {
        var index = (int)key;
        return index >= 0 && index < TextOf.Length ? Shown(TextOf[index](currentLanguage)) : string.Empty;
    }
}
