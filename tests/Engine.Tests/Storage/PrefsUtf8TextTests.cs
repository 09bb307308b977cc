/*
 * Checks that a preference text behaves the same whether it was set as a string or as UTF-8 bytes.
 * Each test sets one or both forms under a key and compares what the store reports: its text, its
 * values or its unsaved-changes flag. Only the restart test writes to the temporary folder; the
 * others pass null instead of a folder and work on the store in memory.
 */
using System.Text;
using ShopYard.Engine.Core;
using ShopYard.Engine.Storage;

namespace ShopYard.Engine.Tests;

/// <summary>Texts handed to the store as UTF-8 bytes read, save and change exactly as texts set as strings.</summary>
public sealed class PrefsUtf8TextTests : IDisposable
{
    /// <summary>
    /// The accented letters take two bytes each, so byte and character counts differ, and the
    /// quotes and backslashes need escaping again inside the saved JSON.
    /// </summary>
    const string Record = "{\"name\":\"Ünï \\\"quoted\\\"\",\"money\":1200}";
    readonly TempFolder _folder = new();

    public PrefsUtf8TextTests() => new World(new WorldOptions()).MakeCurrent();

    public void Dispose() => _folder.Dispose();

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void A_text_set_as_bytes_gives_the_same_file_as_the_same_text_set_as_a_string()
    {
        var asString = new PlayerPrefsStore(null);
        asString.SetString("b", Record);
        asString.SetString("a", "plain");
        var asBytes = new PlayerPrefsStore(null);
        asBytes.SetStringUtf8("b", Utf8(Record));
        asBytes.SetString("a", "plain");

        Assert.Equal(asString.ToText(), asBytes.ToText());
        Assert.Equal(Record, asBytes.GetString("b"));
        Assert.True(asBytes.HasKey("b"));
    }

    [Fact]
    public void Bytes_survive_a_restart_and_the_same_bytes_again_are_no_change()
    {
        var store = new PlayerPrefsStore(_folder.Path);
        store.SetStringUtf8("record", Utf8(Record));
        Assert.True(store.Save());

        var reopened = new PlayerPrefsStore(_folder.Path);
        Assert.Equal(Record, reopened.GetString("record"));
        // The value was loaded from the file, so equal bytes must be recognised against a loaded
        // text too.
        reopened.SetStringUtf8("record", Utf8(Record));
        Assert.False(reopened.HasUnsavedChanges);
        // The new amount has as many digits as the old one, so only comparing contents reveals the
        // change.
        reopened.SetStringUtf8("record", Utf8(Record.Replace("1200", "1300")));
        Assert.True(reopened.HasUnsavedChanges);
        Assert.Contains("1300", reopened.GetString("record"));
    }

    [Fact]
    public void A_key_moves_between_the_two_forms_and_deletes_from_either()
    {
        var store = new PlayerPrefsStore(null);
        store.SetStringUtf8("k", Utf8("bytes"));
        store.SetString("k", "string");
        Assert.Equal("string", store.GetString("k"));
        store.SetStringUtf8("k", Utf8("bytes again"));
        Assert.Equal("bytes again", store.GetString("k"));
        // Switching forms must replace the old entry; one left in the other form would appear as a
        // second property.
        Assert.Single(System.Text.Json.JsonDocument.Parse(store.ToText()).RootElement.GetProperty("strings").EnumerateObject());

        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
        Assert.Equal("gone", store.GetString("k", "gone"));
        store.SetStringUtf8("k", Utf8("x"));
        store.DeleteAll();
        Assert.False(store.HasKey("k"));
    }

    [Fact]
    public void Storing_changed_bytes_allocates_nothing_once_the_buffer_has_grown()
    {
        var store = new PlayerPrefsStore(null);
        var first = Utf8(Record);
        var second = Utf8(Record.Replace("1200", "1300"));
        // Both texts are stored once before measuring, so growing the buffer is not counted. The
        // loop starts with the text not currently stored, which makes all 100 calls real changes.
        store.SetStringUtf8("record", first);
        store.SetStringUtf8("record", second);
        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 100; i++) store.SetStringUtf8("record", i % 2 == 0 ? first : second);
        }));
    }
}
