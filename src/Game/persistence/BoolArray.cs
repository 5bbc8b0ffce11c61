using System;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>
/// A growable set of flags packed into bytes: flag i lives in byte i / 8 under mask 1 &lt;&lt; (i mod 8), and every flag
/// beyond the last byte reads as false. Its text form is the Base64 of the bytes.
/// </summary>
public sealed partial class BoolArray
{
    /// <summary>The bytes holding the flags.</summary>
    public byte[] _data = [];

    /// <summary>The flag at the index; false beyond the bytes and for negative indices.</summary>
    public bool this[int i]
    {
        get => i >= 0 && i / 8 < _data.Length && (_data[i / 8] & (1 << (i % 8))) != 0;
        set
        {
            if (i < 0)
            {
                return;
            }

            // A clear grows the bytes as a set does, so the array always covers the highest flag ever written.
            if (i / 8 >= _data.Length)
            {
                Array.Resize(ref _data, (i / 8) + 1);
            }

            if (value)
            {
                _data[i / 8] |= (byte)(1 << (i % 8));
            }
            else
            {
                _data[i / 8] &= (byte)~(1 << (i % 8));
            }
        }
    }

    /// <summary>The number of set flags.</summary>
    public int NumTrue
    {
        get
        {
            var count = 0;
            foreach (var b in _data)
            {
                count += System.Numerics.BitOperations.PopCount(b);
            }

            return count;
        }
    }

    /// <summary>The flag at the index.</summary>
    public bool Get(int index) => this[index];

    /// <summary>Sets or clears the flag at the index, growing the bytes as needed.</summary>
    public void Set(int index, bool value) => this[index] = value;

    /// <summary>Empties the set.</summary>
    public void Clear() => _data = [];

    /// <summary>A copy with the same bytes.</summary>
    public BoolArray Copy() => new() { _data = (byte[])_data.Clone() };

    /// <summary>The Base64 text of the bytes; empty for no bytes.</summary>
    public override string ToString() => Convert.ToBase64String(_data);

    /// <summary>Replaces the bytes by the Base64 decoding of the text; invalid text keeps them and logs an error.</summary>
    public void AssignByString(string text) => TryAssign(text);

    /// <summary>As <see cref="AssignByString"/>, telling whether the text was valid Base64.</summary>
    internal bool TryAssign(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var buffer = new byte[(text.Length * 3 / 4) + 3];
        if (Convert.TryFromBase64String(text, buffer, out var written))
        {
            _data = buffer.AsSpan(0, written).ToArray();
            return true;
        }

        GameLog.Error("Warning, inputdata was wrong length. Length was " + text.Length + " data: |" + text + "|");
        return false;
    }
}
