/*
 * Pins the stored form of arrays and flags byte by byte, and what reading gives back when the data
 * is missing, short or corrupt. Tests write through SavedValues and look at the raw block in the
 * memory store, or plant a raw block and read it through SavedValues. The store and the log are
 * shared within one test, and the log shows which reads were reported. A missing key gives the
 * caller's default, while a corrupt block gives an empty array, so callers that index a fixed
 * length need PadTo.
 */
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Tests;

public class SavedValuesTests
{
    private readonly MemorySaveStore _store = new();
    private readonly RecordingDevLog _log = new();
    /// <summary>
    /// A new reader for each use, so a value read back has to come from the store and not from
    /// anything an earlier instance remembers.
    /// </summary>
    private SavedValues Values => new(_store, _log);

    private byte[] Block(string key) => Convert.FromBase64String(_store.GetString(key));

    [Fact]
    public void Int_arrays_pack_a_type_code_and_little_endian_elements()
    {
        Values.SetIntArray("a", new[] { 0, 0, 0 });
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, Block("a"));
        Values.SetIntArray("b", new[] { 2, 0, 5 });
        // Type code 1, then four bytes per element with the low byte first. No count is stored: 13
        // bytes minus the code leaves 12, which is three elements.
        Assert.Equal(new byte[] { 1, 2, 0, 0, 0, 0, 0, 0, 0, 5, 0, 0, 0 }, Block("b"));
        Values.SetIntArray("c", new[] { -1, int.MaxValue });
        Assert.Equal(new[] { -1, int.MaxValue }, Values.GetIntArray("c"));
        Values.SetIntArray("empty", Array.Empty<int>());
        Assert.Equal(new byte[] { 1 }, Block("empty"));
        // An array stored as empty stays empty. The default of 7 and length of 3 apply only when
        // the key is missing.
        Assert.Empty(Values.GetIntArray("empty", 7, 3));
    }

    [Fact]
    public void A_thirty_flag_bool_array_is_nine_bytes_with_only_six_bits_used_in_the_last()
    {
        var flags = Enumerable.Repeat(true, 30).ToArray();
        Values.SetBoolArray("Characters", flags);
        var block = Block("Characters");
        Assert.Equal(9, block.Length);
        // Type code 2, the count 30 in four bytes, then the bits from the lowest up. Three full
        // bytes carry 24 flags and the last carries the other 6, hence 0x3F.
        Assert.Equal(new byte[] { 2, 30, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x3F }, block);
        Assert.Equal(flags, Values.GetBoolArray("Characters"));
        Values.SetBoolArray("empty", Array.Empty<bool>());
        Assert.Equal(new byte[] { 2, 0, 0, 0, 0 }, Block("empty"));
    }

    [Fact]
    public void Bools_are_one_and_zero_and_only_one_reads_true()
    {
        Values.SetBool("on", true);
        Values.SetBool("off", false);
        _store.SetInt("two", 2);
        Assert.Equal(1, _store.GetInt("on"));
        Assert.Equal(0, _store.GetInt("off"));
        Assert.True(Values.GetBool("on"));
        Assert.False(Values.GetBool("off", true));
        // The default of true does not rescue a stored 2, because the key exists and its value is
        // not 1.
        Assert.False(Values.GetBool("two", true));
        Assert.True(Values.GetBool("missing", true));
    }

    [Fact]
    public void Missing_arrays_read_as_defaults()
    {
        Assert.Equal(new[] { 4, 4, 4 }, Values.GetIntArray("none", 4, 3));
        Assert.Equal(new[] { false, false }, Values.GetBoolArray("none", false, 2));
        // A missing key is normal for a new player, so it is not logged.
        Assert.Empty(_log.Messages);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(int.MaxValue)]
    public void A_count_beyond_the_stored_bits_reads_only_the_stored_bits_and_pads_the_rest_false(int count)
    {
        // One byte of bits (0b0000_0101) under a larger count: never allocate what the count claims.
        var block = new byte[] { 2, 0, 0, 0, 0, 5 };
        // Overwrites the four count bytes after the type code and leaves the single byte of bits
        // in place.
        BitConverter.TryWriteBytes(block.AsSpan(1, 4), count);
        _store.SetString("short", Convert.ToBase64String(block));
        // The read returns the 8 flags that one byte can hold, and PadTo adds 12 false ones. The
        // value 5 sets bits 0 and 2, which are the two true flags checked below.
        var read = SavedValues.PadTo(Values.GetBoolArray("short"), 20, false);
        Assert.Equal(20, read.Length);
        Assert.True(read[0]);
        Assert.False(read[1]);
        Assert.True(read[2]);
        Assert.All(read.Skip(3), Assert.False);
        Assert.Equal($"Saved value \"short\" claims {count} elements but holds 8; reading 8.", Assert.Single(_log.Messages));
    }

    public static TheoryData<string, byte[]?, string, bool> CorruptCases => new()
    {
        // key, block (null = not Base64 text), expected log message, is it an int array
        { "Global Accessories", new byte[] { 1, 0, 0 }, "Corrupt preference file for Global Accessories", true },
        { "Global Accessories", new byte[] { 2, 0, 0, 0, 0 }, "Global Accessories is not a Int32 array", true },
        { "Characters", new byte[] { 2, 1, 0 }, "Corrupt preference file for Characters", false },
        { "Characters", new byte[] { 1, 30, 0, 0, 0, 0 }, "Characters is not a boolean array", false },
        { "Characters", null, "Corrupt preference file for Characters", false },
        { "Global Accessories", null, "Corrupt preference file for Global Accessories", true },
    };

    [Theory]
    [MemberData(nameof(CorruptCases))]
    public void Corrupt_blocks_are_reported_and_read_as_empty(string key, byte[]? block, string message, bool intArray)
    {
        _store.SetString(key, block is null ? "not base64 at all!" : Convert.ToBase64String(block));
        // The length of 3 or 30 passed here is not honoured for a corrupt block, unlike for a
        // missing key.
        if (intArray) Assert.Empty(Values.GetIntArray(key, 0, 3));
        else Assert.Empty(Values.GetBoolArray(key, false, 30));
        // Comparing the whole list also proves that one bad block is reported once and not
        // repeated.
        Assert.Equal(new[] { message }, _log.Messages);
    }

    [Fact]
    public void Short_arrays_are_padded_for_callers_that_index_a_full_length()
    {
        Assert.Equal(new[] { true, false, false }, SavedValues.PadTo(new[] { true }, 3, false));
        var full = new[] { 1, 2, 3 };
        // An array that is already long enough comes back as the same instance, so a caller that
        // changes the result changes its own array too.
        Assert.Same(full, SavedValues.PadTo(full, 3, 0));
    }
}
