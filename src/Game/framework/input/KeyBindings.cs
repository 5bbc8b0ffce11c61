using System;
using System.Globalization;

namespace Brassholm.Framework;

/// <summary>
/// A binding table: one key or button code per <see cref="InputType"/>, as stored in the settings and in gamepad
/// mappings. Copies of the value share the table; <see cref="ToIntArray"/> and the array constructor make independent
/// ones.
/// </summary>
public struct KeyBindings
{
    /// <summary>Number of slots in a table, one per <see cref="InputType"/>.</summary>
    public const int SlotCount = 28;

    /// <summary>Offset of a control's alternative slot from its primary slot.</summary>
    public const int AlternativeOffset = 14;

    /// <summary>The codes, indexed by <see cref="InputType"/>.</summary>
    public int[] _bindings;

    /// <summary>A table from the primary codes of the 13 main controls; <c>SwitchScreens</c> and every alternative slot stay unbound.</summary>
    public KeyBindings(int mL, int mR, int mU, int mD, int ju, int bl, int su, int po, int ne, int me, int ma, int sP, int sN)
    {
        _bindings = new int[SlotCount];
        _bindings[0] = mL;
        _bindings[1] = mR;
        _bindings[2] = mU;
        _bindings[3] = mD;
        _bindings[4] = ju;
        _bindings[5] = bl;
        _bindings[6] = su;
        _bindings[7] = po;
        _bindings[8] = ne;
        _bindings[9] = me;
        _bindings[10] = ma;
        _bindings[12] = sP;
        _bindings[13] = sN;
    }

    /// <summary>
    /// A table holding a copy of <paramref name="b"/>. A stored table of another length (a damaged settings file or
    /// mapping) is cut to the table's size or left unbound where it is short, with a warning.
    /// </summary>
    public KeyBindings(int[]? b)
        : this(b, "Key bindings")
    {
    }

    /// <summary>As the array constructor; the warning names <paramref name="source"/>.</summary>
    internal KeyBindings(int[]? b, string source)
    {
        _bindings = new int[SlotCount];
        var length = b?.Length ?? 0;
        if (length != SlotCount)
        {
            GameLog.Warning(string.Create(
                CultureInfo.InvariantCulture,
                $"{source}: {length} codes where {SlotCount} are expected; extra codes are dropped, missing ones unbound"));
        }

        if (b is not null)
        {
            Array.Copy(b, _bindings, Math.Min(length, SlotCount));
        }
    }

    /// <summary>The slots by <see cref="InputType"/> value; a slot beyond the table reads 0 and ignores writes.</summary>
    public readonly Slots bindings => new(_bindings, 0);

    /// <summary>The alternative slots, by primary <see cref="InputType"/> value (slot + 14).</summary>
    public readonly Slots alternative_bindings => new(_bindings, AlternativeOffset);

    /// <summary>Copies the primary column (slots 0 to 13) from another table.</summary>
    public readonly KeyBindings firstOption
    {
        set => CopyColumn(value, 0);
    }

    /// <summary>Copies the alternative column (slots 14 to 27) from another table.</summary>
    public readonly KeyBindings secondOption
    {
        set => CopyColumn(value, AlternativeOffset);
    }

    /// <summary>The number of slots.</summary>
    public readonly int numBindings => _bindings?.Length ?? 0;

    /// <summary>The <c>Jump</c> slot.</summary>
    public readonly int jump
    {
        get => bindings[InputType.Jump];
        set => Write(InputType.Jump, value);
    }

    /// <summary>The <c>JumpAlt</c> slot.</summary>
    public readonly int jumpAlt
    {
        get => bindings[InputType.JumpAlt];
        set => Write(InputType.JumpAlt, value);
    }

    /// <summary>The <c>Menu</c> slot.</summary>
    public readonly int menu
    {
        get => bindings[InputType.Menu];
        set => Write(InputType.Menu, value);
    }

    /// <summary>A new array with a copy of every slot.</summary>
    public readonly int[] ToIntArray() => _bindings is null ? new int[SlotCount] : (int[])_bindings.Clone();

    private readonly void CopyColumn(KeyBindings other, int first)
    {
        var slots = bindings;
        for (var slot = first; slot < first + AlternativeOffset; slot++)
        {
            slots[slot] = other.bindings[slot];
        }
    }

    private readonly void Write(InputType slot, int code)
    {
        var slots = bindings;
        slots[slot] = code;
    }

    /// <summary>
    /// A view of a table's slots from an offset; reads outside the table give 0, writes there do nothing. The view is a
    /// value, so a write goes through a variable holding it (<c>var slots = table.bindings; slots[4] = 32;</c>).
    /// </summary>
    public readonly struct Slots
    {
        private readonly int[]? table;
        private readonly int offset;

        internal Slots(int[]? table, int offset)
        {
            this.table = table;
            this.offset = offset;
        }

        /// <summary>The code in a slot.</summary>
        public int this[int slot]
        {
            get
            {
                var index = slot + offset;
                return table is not null && slot >= 0 && index < table.Length ? table[index] : 0;
            }

            set
            {
                var index = slot + offset;
                if (table is not null && slot >= 0 && index < table.Length)
                {
                    table[index] = value;
                }
            }
        }

        /// <summary>The code in a slot, by control.</summary>
        public int this[InputType slot]
        {
            get => this[(int)slot];
            set => this[(int)slot] = value;
        }
    }
}
