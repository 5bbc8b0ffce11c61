using System;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Writes the version of the language run-time library to the log when it starts.</summary>
public sealed class Version : Behavior
{
    protected override void OnStart() => World.Log.Info(Environment.Version.ToString(), Entity);
}
