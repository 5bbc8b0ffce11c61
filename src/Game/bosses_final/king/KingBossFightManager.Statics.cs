using Brassholm.Framework;

namespace Brassholm.BossesFinal;

public partial class KingBossFightManager
{
    /// <summary>The manager of the loaded arena: the one that woke last, until it is destroyed.</summary>
    public static KingBossFightManager? manager => SingleInstance<KingBossFightManager>.Instance;
}
