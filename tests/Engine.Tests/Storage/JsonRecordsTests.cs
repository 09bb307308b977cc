/*
 * These tests pin the JSON text that JsonRecords writes for classes with public fields, and how it
 * reads such text back. The nested classes form a record with three levels of inheritance, a
 * nested object, lists and an enum. The strict reader, FromJson, throws on the first value of a
 * wrong type. FromJsonPerField keeps what it can and adds a problem for each value it drops. Most
 * results are compared as written text, since the record classes have no equality of their own.
 */
using System.Text.Json;
using ShopYard.Engine.Storage;

namespace ShopYard.Engine.Tests;

public class JsonRecordsTests
{
    /// <summary>
    /// The gap in the values makes the written number 3 differ from the position 1.
    /// </summary>
    public enum Mood { Calm = 0, Busy = 3 }

    public class Leaf
    {
        public int n;
        public List<int> values = new();
    }

    /// <summary>
    /// The lowest of three levels. Its fields must come first in the text although the object
    /// written is a Derived.
    /// </summary>
    public abstract class Root
    {
        public string? name;
        public bool on;
    }

    public class Middle : Root
    {
        /// <summary>
        /// A start value other than zero shows whether reading left the field alone or reset it to
        /// the type's default.
        /// </summary>
        public int count = 5;
        public Leaf leaf = new();
    }

    public class Derived : Middle
    {
        public float ratio;
        public Mood mood;
        public List<Leaf> leaves = new();
        public string? note = "kept";
        /// <summary>
        /// The property, the static field and the constant are here to be left out: the expected
        /// texts contain none of them.
        /// </summary>
        public int Property { get; set; } = 9;
        public static int Shared = 4;
        public const int Constant = 1;
    }

    [Fact]
    public void WritesBaseFieldsFirstInDeclarationOrderCompactWithEnumsAsNumbersAndNulls()
    {
        var record = new Derived
        {
            name = null,
            on = true,
            count = 2,
            leaf = new Leaf { n = 1, values = { 3, 4 } },
            ratio = 0.5f,
            mood = Mood.Busy,
            leaves = { new Leaf(), new Leaf { n = -7 } },
            note = null,
        };

        Assert.Equal(
            "{\"name\":null,\"on\":true,\"count\":2,\"leaf\":{\"n\":1,\"values\":[3,4]},\"ratio\":0.5,\"mood\":3," +
            "\"leaves\":[{\"n\":0,\"values\":[]},{\"n\":-7,\"values\":[]}],\"note\":null}",
            JsonRecords.ToJson(record));
    }

    [Fact]
    public void ReadingOverwritesOnlyThePresentKeysAndIgnoresUnknownOnes()
    {
        // The text leaves out count, note and leaf, which must keep the values from the field
        // initialisers, and has an unknown key with nested content that must be skipped whole.
        var read = JsonRecords.FromJson<Derived>("{\"on\":true,\"surplus\":{\"x\":[1]},\"leaves\":[{\"n\":2}],\"mood\":3}")!;

        Assert.True(read.on);
        Assert.Equal(Mood.Busy, read.mood);
        Assert.Equal(5, read.count);
        Assert.Equal("kept", read.note);
        Assert.Empty(read.leaf.values);
        var leaf = Assert.Single(read.leaves);
        Assert.Equal(2, leaf.n);
        Assert.Empty(leaf.values);
    }

    [Fact]
    public void RoundTripGivesTheSameText()
    {
        // Covers a non-ASCII letter and quotes that need escaping, along with a negative number
        // and a nested list.
        var record = new Derived { name = "ä \"q\"", count = -1, ratio = 1.25f, leaves = { new Leaf { values = { 1 } } } };
        var text = JsonRecords.ToJson(record);
        Assert.Equal(text, JsonRecords.ToJson(JsonRecords.FromJson<Derived>(text)!));
    }

    /// <summary>
    /// Covers cut-off text, a value of the wrong type, an array in place of the object and a
    /// trailing comma. ThrowsAny also accepts types derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("{\"count\":2")]
    [InlineData("{\"count\":\"two\"}")]
    [InlineData("[1,2]")]
    [InlineData("{\"count\":1,}")]
    public void TextThatIsNotARecordThrows(string text) =>
        Assert.ThrowsAny<JsonException>(() => JsonRecords.FromJson<Derived>(text));

    /// <summary>
    /// Unlike the broken texts above, these give null and no exception, so a caller has to expect
    /// both outcomes.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    public void EmptyTextOrNullGivesNoRecord(string text) => Assert.Null(JsonRecords.FromJson<Derived>(text));

    // Each row: a stored text with one or more values of the wrong type, the paths reported, and the record written
    // back (the bad values at their defaults, everything else as stored).
    [Theory]
    [InlineData("{\"count\":1.5,\"on\":true}", "count",
        "{\"name\":null,\"on\":true,\"count\":5,\"leaf\":{\"n\":0,\"values\":[]},\"ratio\":0,\"mood\":0,\"leaves\":[],\"note\":\"kept\"}")]
    [InlineData("{\"count\":1e20,\"name\":\"a\"}", "count",
        "{\"name\":\"a\",\"on\":false,\"count\":5,\"leaf\":{\"n\":0,\"values\":[]},\"ratio\":0,\"mood\":0,\"leaves\":[],\"note\":\"kept\"}")]
    [InlineData("{\"leaf\":{\"n\":\"two\",\"values\":[1,true,3]},\"on\":1}", "leaf.n|leaf.values[1]|on",
        "{\"name\":null,\"on\":false,\"count\":5,\"leaf\":{\"n\":0,\"values\":[1,0,3]},\"ratio\":0,\"mood\":0,\"leaves\":[],\"note\":\"kept\"}")]
    [InlineData("{\"leaves\":[{\"n\":1},7,{\"n\":3}],\"leaf\":[]}", "leaves[1]|leaf",
        "{\"name\":null,\"on\":false,\"count\":5,\"leaf\":{\"n\":0,\"values\":[]},\"ratio\":0,\"mood\":0,\"leaves\":[{\"n\":1,\"values\":[]},null,{\"n\":3,\"values\":[]}],\"note\":\"kept\"}")]
    [InlineData("{\"note\":\"a\\ud800b\",\"name\":\"x\",\"count\":null}", "note|count",
        "{\"name\":\"x\",\"on\":false,\"count\":5,\"leaf\":{\"n\":0,\"values\":[]},\"ratio\":0,\"mood\":0,\"leaves\":[],\"note\":\"kept\"}")]
    [InlineData("{\"leaf\":{\"values\":\"1,2\"},\"ratio\":\"half\",\"count\":3}", "leaf.values|ratio",
        "{\"name\":null,\"on\":false,\"count\":3,\"leaf\":{\"n\":0,\"values\":[]},\"ratio\":0,\"mood\":0,\"leaves\":[],\"note\":\"kept\"}")]
    public void ReadingPerFieldDropsOnlyTheValuesOfTheWrongType(string text, string paths, string written)
    {
        // A bad field keeps its initial value, so count stays 5. A bad list element keeps its
        // place so that later ones do not move up: [1,true,3] reads as [1,0,3], and a bad object
        // in a list becomes null.
        var problems = new List<JsonRecordProblem>();

        var read = JsonRecords.FromJsonPerField<Derived>(text, problems)!;

        // The paths come in the order of the text, with list positions counted from zero, as in
        // leaf.values[1].
        Assert.Equal(paths.Split('|'), problems.Select(p => p.Path));
        Assert.All(problems, p => Assert.Contains(" is not ", p.Reason));
        Assert.Equal(written, JsonRecords.ToJson(read));
        Assert.ThrowsAny<JsonException>(() => JsonRecords.FromJson<Derived>(text)); // the strict reader gives up on all of it
    }

    /// <summary>
    /// Tolerance applies to values inside a complete object. A different outer type or a cut-off
    /// text still throws, because there is no record to keep fields of.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"count\":2")]
    public void ReadingPerFieldStillRefusesATextThatIsNotAnObject(string text) =>
        Assert.ThrowsAny<JsonException>(() => JsonRecords.FromJsonPerField<Derived>(text, new List<JsonRecordProblem>()));

    [Fact]
    public void AGoodTextReadsPerFieldAsItDoesWhole()
    {
        var text = JsonRecords.ToJson(new Derived { name = "n", count = -1, leaves = { new Leaf { n = 4, values = { 1, 2 } } }, mood = Mood.Busy });
        var problems = new List<JsonRecordProblem>();

        // For good text the lenient reader must lose nothing and report nothing.
        Assert.Equal(text, JsonRecords.ToJson(JsonRecords.FromJsonPerField<Derived>(text, problems)!));
        Assert.Empty(problems);
    }
}
