namespace Brassholm.Menus;

/// <summary>The credit titles of one language.</summary>
public sealed class EndCreditsTranslation
{
    /// <summary>The number of credit titles.</summary>
    public const int Count = 17;

    /// <summary>The keys of the credit titles, in field order.</summary>
    public enum ECRef
    {
        ProjectLead, LeadProgrammer, ProgrammerBossDesigner, LevelDesigner, LeadSoundDesigner, SoundDesigner, Music, LeadQA,
        LeadArtist, EnvironmentArtist, EnemyArtist, Writer, BusinessManager, PR, ShortTermStudentAssistants, AlphaTesters,
        SpecialThanks,
    }

    /// <summary>Title of <see cref="ECRef.ProjectLead"/>.</summary>
    public string _ProjectLead = "Project Lead";

    /// <summary>Title of <see cref="ECRef.LeadProgrammer"/>.</summary>
    public string _LeadProgrammer = "Lead Programmer";

    /// <summary>Title of <see cref="ECRef.ProgrammerBossDesigner"/>.</summary>
    public string _ProgrammerBossDesigner = "Programmer and \n Boss Designer";

    /// <summary>Title of <see cref="ECRef.LevelDesigner"/>.</summary>
    public string _LevelDesigner = "Level Designer";

    /// <summary>Title of <see cref="ECRef.LeadSoundDesigner"/>.</summary>
    public string _LeadSoundDesigner = "Lead Sound Designer";

    /// <summary>Title of <see cref="ECRef.SoundDesigner"/>.</summary>
    public string _SoundDesigner = "Sound Designer";

    /// <summary>Title of <see cref="ECRef.Music"/>.</summary>
    public string _Music = "Music";

    /// <summary>Title of <see cref="ECRef.LeadQA"/>.</summary>
    public string _LeadQA = "Lead QA";

    /// <summary>Title of <see cref="ECRef.LeadArtist"/>.</summary>
    public string _LeadArtist = "Lead Artist";

    /// <summary>Title of <see cref="ECRef.EnvironmentArtist"/>.</summary>
    public string _EnvironmentArtist = "Environment Artist";

    /// <summary>Title of <see cref="ECRef.EnemyArtist"/>.</summary>
    public string _EnemyArtist = "Enemy Artist";

    /// <summary>Title of <see cref="ECRef.Writer"/>.</summary>
    public string _Writer = "Writer";

    /// <summary>Title of <see cref="ECRef.BusinessManager"/>.</summary>
    public string _BusinessManager = "Business Manager";

    /// <summary>Title of <see cref="ECRef.PR"/>.</summary>
    public string _PR = "Press and \n Community Coordinator";

    /// <summary>Title of <see cref="ECRef.ShortTermStudentAssistants"/>.</summary>
    public string _ShortTermStudentAssistants = "Short Term Student Assistants";

    /// <summary>Title of <see cref="ECRef.AlphaTesters"/>.</summary>
    public string _AlphaTesters = "Alpha Testers";

    /// <summary>Title of <see cref="ECRef.SpecialThanks"/>.</summary>
    public string _SpecialThanks = "Special Thanks";

    /// <summary>The current language's title of <see cref="ECRef.ProjectLead"/>.</summary>
    public static string ProjectLead => T.ByRef(ECRef.ProjectLead);

    /// <summary>The current language's title of <see cref="ECRef.LeadProgrammer"/>.</summary>
    public static string LeadProgrammer => T.ByRef(ECRef.LeadProgrammer);

    /// <summary>The current language's title of <see cref="ECRef.ProgrammerBossDesigner"/>.</summary>
    public static string ProgrammerBossDesigner => T.ByRef(ECRef.ProgrammerBossDesigner);

    /// <summary>The current language's title of <see cref="ECRef.LevelDesigner"/>.</summary>
    public static string LevelDesigner => T.ByRef(ECRef.LevelDesigner);

    /// <summary>The current language's title of <see cref="ECRef.LeadSoundDesigner"/>.</summary>
    public static string LeadSoundDesigner => T.ByRef(ECRef.LeadSoundDesigner);

    /// <summary>The current language's title of <see cref="ECRef.SoundDesigner"/>.</summary>
    public static string SoundDesigner => T.ByRef(ECRef.SoundDesigner);

    /// <summary>The current language's title of <see cref="ECRef.Music"/>.</summary>
    public static string Music => T.ByRef(ECRef.Music);

    /// <summary>The current language's title of <see cref="ECRef.LeadQA"/>.</summary>
    public static string LeadQA => T.ByRef(ECRef.LeadQA);

    /// <summary>The current language's title of <see cref="ECRef.LeadArtist"/>.</summary>
    public static string LeadArtist => T.ByRef(ECRef.LeadArtist);

    /// <summary>The current language's title of <see cref="ECRef.EnvironmentArtist"/>.</summary>
    public static string EnvironmentArtist => T.ByRef(ECRef.EnvironmentArtist);

    /// <summary>The current language's title of <see cref="ECRef.EnemyArtist"/>.</summary>
    public static string EnemyArtist => T.ByRef(ECRef.EnemyArtist);

    /// <summary>The current language's title of <see cref="ECRef.Writer"/>.</summary>
    public static string Writer => T.ByRef(ECRef.Writer);

    /// <summary>The current language's title of <see cref="ECRef.BusinessManager"/>.</summary>
    public static string BusinessManager => T.ByRef(ECRef.BusinessManager);

    /// <summary>The current language's title of <see cref="ECRef.PR"/>.</summary>
    public static string PR => T.ByRef(ECRef.PR);

    /// <summary>The current language's title of <see cref="ECRef.ShortTermStudentAssistants"/>.</summary>
    public static string ShortTermStudentAssistants => T.ByRef(ECRef.ShortTermStudentAssistants);

    /// <summary>The current language's title of <see cref="ECRef.AlphaTesters"/>.</summary>
    public static string AlphaTesters => T.ByRef(ECRef.AlphaTesters);

    /// <summary>The current language's title of <see cref="ECRef.SpecialThanks"/>.</summary>
    public static string SpecialThanks => T.ByRef(ECRef.SpecialThanks);

    /// <summary>This record's title of the key, unshaped; empty for a value outside the keys.</summary>
    public string Text(ECRef key) => key switch
    {
        ECRef.ProjectLead => _ProjectLead,
        ECRef.LeadProgrammer => _LeadProgrammer,
        ECRef.ProgrammerBossDesigner => _ProgrammerBossDesigner,
        ECRef.LevelDesigner => _LevelDesigner,
        ECRef.LeadSoundDesigner => _LeadSoundDesigner,
        ECRef.SoundDesigner => _SoundDesigner,
        ECRef.Music => _Music,
        ECRef.LeadQA => _LeadQA,
        ECRef.LeadArtist => _LeadArtist,
        ECRef.EnvironmentArtist => _EnvironmentArtist,
        ECRef.EnemyArtist => _EnemyArtist,
        ECRef.Writer => _Writer,
        ECRef.BusinessManager => _BusinessManager,
        ECRef.PR => _PR,
        ECRef.ShortTermStudentAssistants => _ShortTermStudentAssistants,
        ECRef.AlphaTesters => _AlphaTesters,
        ECRef.SpecialThanks => _SpecialThanks,
        _ => string.Empty,
    };
}
