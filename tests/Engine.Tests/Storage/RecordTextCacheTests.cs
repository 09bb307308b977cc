using System.Text;
using ShopYard.Engine.Storage;

namespace ShopYard.Engine.Tests;

public sealed class RecordTextCacheTests
{
    public class Inner { public List<int> counts = new(); }
    public sealed class Record { public string name = ""; public int money; public Inner inner = new(); }

    [Fact]
    public void AChangeAnywhereInTheRecordIsSeenAndAnUnchangedRecordKeepsItsText()
    {
        var record = new Record { name = "a", money = 1 };
        var cache = new RecordTextCache();

        Assert.True(cache.Update(record));
        var text = cache.Text;
        Assert.Equal(JsonRecords.ToJson(record), text);
        Assert.False(cache.Update(record));
        Assert.Same(text, cache.Text);

        record.inner.counts.Add(0);
        Assert.True(cache.Update(record));
        Assert.Equal("{\"name\":\"a\",\"money\":1,\"inner\":{\"counts\":[0]}}", cache.Text);

        // Back to an earlier text is a change too: the comparison is with the last text, not with any seen before.
        record.inner.counts.Clear();
        Assert.True(cache.Update(record));
        Assert.Equal(text, cache.Text);
    }

    [Fact]
    public void AnEqualRecordThatIsAnotherObjectIsNoChange()
    {
        var cache = new RecordTextCache();
        cache.Update(new Record { money = 3 });

        Assert.False(cache.Update(new Record { money = 3 }));
        Assert.True(cache.Update(new Record { money = 30 }));
    }

    public sealed class WithATable { public int n = 1; public Dictionary<string, int> table = new() { ["a"] = 2 }; }

    public static TheoryData<object> Records() => new()
    {
        new JsonRecordsTests.Derived
        {
            name = "quote \" and \u00e9 <tag>", on = true, count = -2, leaf = new JsonRecordsTests.Leaf { n = 1, values = { 3, 4 } },
            ratio = 0.1f, mood = JsonRecordsTests.Mood.Busy, leaves = { new JsonRecordsTests.Leaf(), new JsonRecordsTests.Leaf { n = -7 } }, note = null,
        },
        new JsonRecordsTests.Derived { leaf = null!, leaves = null!, ratio = float.MaxValue },
        new WithATable(),
    };

    // The cache writes records itself (the stock serializer allocates on every nested record); its text must be the
    // serializer's to the byte, including the types it leaves to the serializer.
    [Theory]
    [MemberData(nameof(Records))]
    public void TheTextIsTheRecordSerializers(object record)
    {
        var cache = new RecordTextCache();
        cache.Update(record);

        Assert.Equal(JsonRecords.ToJson(record), cache.Text);
    }

    [Fact]
    public void TheDigestIsThatOfTheTextsBytes()
    {
        var cache = new RecordTextCache();
        cache.Update(new Record { name = "Ünï" });

        Assert.Equal(RecordTextCache.DigestOf(Encoding.UTF8.GetBytes(cache.Text)), cache.Digest);
        // FNV-1a's published value for "a", so other tools can recompute it.
        Assert.Equal(0xe40c292cu, RecordTextCache.DigestOf("a"u8));
    }

    [Fact]
    public void CheckingAnUnchangedRecordAllocatesNothing()
    {
        var record = new Record { name = "shop", money = 12 };
        record.inner.counts.AddRange(new[] { 1, 2, 3, 4 });
        var cache = new RecordTextCache();
        for (int i = 0; i < 3; i++) cache.Update(record);

        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 100; i++) cache.Update(record);
        }));
    }
}
