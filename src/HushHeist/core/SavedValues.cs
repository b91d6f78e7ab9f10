using System.Buffers.Binary;
using System.Globalization;
using HushHeist.Platform;

namespace HushHeist.Core;

/// <summary>
/// The saved-value format on top of the store's ints, floats and strings: bools as 1 and 0, and int and
/// bool arrays as Base64 text of a small typed little-endian block.
/// </summary>
public sealed class SavedValues
{
    private const byte IntArrayType = 1;
    private const byte BoolArrayType = 2;

    public SavedValues(ISaveStore store, IDevLog log)
    {
        Store = store;
        Log = log;
    }

    public ISaveStore Store { get; }
    public IDevLog Log { get; }

    public void SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    public bool GetBool(string key, bool defaultValue = false) =>
        Store.HasKey(key) ? Store.GetInt(key) == 1 : defaultValue;

    /// <summary>
    /// Reads an int and brings it inside [min, max], logging a value that was outside: a save edited
    /// by hand or damaged on disk must never reach a screen that indexes or counts with it.
    /// </summary>
    public int GetIntIn(string key, int defaultValue, int min, int max)
    {
        var stored = Store.GetInt(key, defaultValue);
        if (stored >= min && stored <= max) return stored;
        var used = Math.Clamp(stored, min, max);
        BroughtIn(key, stored.ToString(CultureInfo.InvariantCulture), min, max, used.ToString(CultureInfo.InvariantCulture));
        return used;
    }

    /// <summary>Reads an entry number of a table of <paramref name="count"/> entries; one outside it reads as the default.</summary>
    public int GetIndex(string key, int defaultValue, int count)
    {
        var stored = Store.GetInt(key, defaultValue);
        if (stored >= 0 && stored < count) return stored;
        BroughtIn(key, stored.ToString(CultureInfo.InvariantCulture), 0, count - 1, defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>Reads a float and brings it inside [min, max]; a value that is not a number at all reads as the default.</summary>
    public float GetFloatIn(string key, float defaultValue, float min, float max)
    {
        var stored = Store.GetFloat(key, defaultValue);
        if (stored >= min && stored <= max) return stored;
        var used = float.IsFinite(stored) ? Math.Clamp(stored, min, max) : defaultValue;
        BroughtIn(key, stored.ToString(CultureInfo.InvariantCulture), min, max, used.ToString(CultureInfo.InvariantCulture));
        return used;
    }

    /// <summary>Logs a saved value that was read as another, so a maintainer can see what the save held.</summary>
    public void BroughtIn<T>(string key, string stored, T min, T max, string used) where T : IFormattable =>
        Log.Log($"Saved value \"{key}\" was {stored}, outside {min.ToString(null, CultureInfo.InvariantCulture)} to {max.ToString(null, CultureInfo.InvariantCulture)}; using {used}.");

    public void SetIntArray(string key, int[] values) => Store.SetString(key, Convert.ToBase64String(PackInts(values)));

    public void SetBoolArray(string key, bool[] values) => Store.SetString(key, Convert.ToBase64String(PackBools(values)));

    public int[] GetIntArray(string key, int defaultValue = 0, int defaultSize = 0)
    {
        if (!Store.HasKey(key)) return Filled(defaultValue, defaultSize);
        if (!TryDecode(key, out var block)) return Array.Empty<int>();
        if ((block.Length - 1) % 4 != 0)
        {
            Log.Log("Corrupt preference file for " + key);
            return Array.Empty<int>();
        }
        if (block[0] != IntArrayType)
        {
            Log.Log(key + " is not a " + "Int32" + " array");
            return Array.Empty<int>();
        }
        var result = new int[(block.Length - 1) / 4];
        for (var i = 0; i < result.Length; i++)
            result[i] = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1 + 4 * i, 4));
        return result;
    }

    public bool[] GetBoolArray(string key, bool defaultValue = false, int defaultSize = 0)
    {
        if (!Store.HasKey(key)) return Filled(defaultValue, defaultSize);
        if (!TryDecode(key, out var block)) return Array.Empty<bool>();
        if (block.Length < 5)
        {
            Log.Log("Corrupt preference file for " + key);
            return Array.Empty<bool>();
        }
        if (block[0] != BoolArrayType)
        {
            Log.Log(key + " is not a boolean array");
            return Array.Empty<bool>();
        }
        var count = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1, 4));
        if (count < 0)
        {
            // A negative count cannot come from a write; treat it like any other corrupt block.
            Log.Log("Corrupt preference file for " + key);
            return Array.Empty<bool>();
        }
        // The count is only a claim: never make room for more elements than the block holds bits
        // for. Callers pad a short array with their default, so the missing elements still read false.
        var stored = 8L * (block.Length - 5);
        if (count > stored)
        {
            Log.Log($"Saved value \"{key}\" claims {count} elements but holds {stored}; reading {stored}.");
            count = (int)stored;
        }
        var result = new bool[count];
        for (var i = 0; i < count; i++)
            result[i] = (block[5 + i / 8] & (1 << (i % 8))) != 0;
        return result;
    }

    /// <summary>
    /// Pads an array that read back shorter than its callers index with the default, so a damaged or old
    /// value degrades to defaults instead of crashing.
    /// </summary>
    public static T[] PadTo<T>(T[] values, int length, T fill)
    {
        if (values.Length >= length) return values;
        var padded = new T[length];
        Array.Copy(values, padded, values.Length);
        for (var i = values.Length; i < length; i++) padded[i] = fill;
        return padded;
    }

    internal static byte[] PackInts(int[] values)
    {
        var block = new byte[1 + 4 * values.Length];
        block[0] = IntArrayType;
        for (var i = 0; i < values.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1 + 4 * i, 4), values[i]);
        return block;
    }

    internal static byte[] PackBools(bool[] values)
    {
        var block = new byte[5 + (values.Length + 7) / 8];
        block[0] = BoolArrayType;
        BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1, 4), values.Length);
        for (var i = 0; i < values.Length; i++)
            if (values[i]) block[5 + i / 8] |= (byte)(1 << (i % 8));
        return block;
    }

    private bool TryDecode(string key, out byte[] block)
    {
        var text = Store.GetString(key);
        try
        {
            block = Convert.FromBase64String(text);
            if (block.Length > 0) return true;
        }
        catch (FormatException)
        {
        }
        // Text that is not Base64 (or decodes to nothing) is as corrupt as a bad block.
        Log.Log("Corrupt preference file for " + key);
        block = Array.Empty<byte>();
        return false;
    }

    private static T[] Filled<T>(T value, int size)
    {
        var result = new T[Math.Max(0, size)];
        Array.Fill(result, value);
        return result;
    }
}
