namespace Brassholm.Players;

public sealed partial class BrassholmInput
{
    /// <summary>The name of the key bound to a control in the bindings in force, as the controls screen shows it.</summary>
    public static string BoundKeyName(InputType control) => CodeName(Statics.activeKeyBindings.bindings[(int)control]);

    /// <summary>The code bound to a control in the bindings in force.</summary>
    public static int BoundKeyCode(InputType control) => Statics.activeKeyBindings.bindings[(int)control];
}
