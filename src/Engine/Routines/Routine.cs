using System.Collections.Generic;

namespace Brassholm.Engine;

/// <summary>The state of one started routine.</summary>
internal sealed class Routine
{
    public Routine(Component owner, IEnumerator<Wait> body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Component Owner { get; }

    public IEnumerator<Wait> Body { get; }

    public string? Name { get; }

    public bool Finished { get; set; }

    public bool Running { get; set; }

    public bool StopRequested { get; set; }

    public Wait Wait { get; set; }

    public long YieldFrame { get; set; }

    public long TargetNanoseconds { get; set; }

    public List<Routine>? Waiters { get; set; }
}
