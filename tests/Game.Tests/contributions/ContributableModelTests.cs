/*
 * Tests the shared behaviour of contributables and factories through two small subclasses whose
 * records are set by hand. Crate and Mill supply just what the base classes ask for, so grade,
 * maximum and unlocking come from the base code. The last test joins Crate, ItemBag and a
 * ContributionArea in a running world and follows three items from the bag to the crate.
 */
using System.Numerics;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

/// <summary>A contributable of the tests' own: one grade step needing field items, its record set by the test.</summary>
public sealed class Crate : BaseContributable
{
    /// <summary>
    /// Null means no record exists yet; a test assigns one to give the crate a grade.
    /// </summary>
    public OpenConditionState? Record;
    public List<int> GradeUps = new();

    /// <summary>
    /// Indexed by grade: nothing for grade 0, three field items to reach grade 1. GradeUpTargets
    /// lines up with it entry by entry.
    /// </summary>
    public override List<List<(ItemType itemType, int count)>> RequiredContributions =>
        new() { new(), new() { (ItemType.FieldItem1, 3) } };
    public override List<(GradeUpTarget target, int grade)> GradeUpTargets =>
        new() { (GradeUpTarget.None, 0), (GradeUpTarget.SelfGrade, 1) };
    public override void OnGradeUp(int newGrade) => GradeUps.Add(newGrade);
    protected internal override BaseContributableState? ContributableState => Record;
    public override bool IsContributable => Record != null && !IsMaxGrade;
}

/// <summary>
/// A factory reduced to its record; both motions complete at once, with no items kept.
/// </summary>
public sealed class Mill : BaseFactory
{
    public BaseFactoryState? Record;
    public override List<List<(ItemType itemType, int count)>> RequiredContributions => new();
    public override List<(GradeUpTarget target, int grade)> GradeUpTargets => new();
    public override void OnGradeUp(int newGrade) { }
    public override bool IsContributable => false;
    public override List<ItemType> SourceItemTypes => new();
    public override BaseFactoryState? State => Record;
    public override Stock MaxStock => new();
    public override void AddToSources(Collectable source, Action onComplete, bool skipMotion) => onComplete();
    public override void PlayMotionSourcesToDistribution(Action onComplete) => onComplete();
    public override Collectable? FindLastDistributionIfExists() => null;
    public override void ReleaseDistribution(Collectable distribution) { }
}

/// <summary>A backpack of field items with their models, for a contributable that takes more than money.</summary>
public sealed class ItemBag : IContributionSource
{
    public readonly List<Collectable> Items = new();
    public bool CanPopItem(ItemType itemType, int count) => itemType == ItemType.FieldItem1 && Items.Count - count >= 0;
    /// <summary>
    /// Takes the newest item and ignores the type, so CanPopItem must have agreed first; an empty
    /// bag throws here.
    /// </summary>
    public Collectable? PopItem(ItemType itemType)
    {
        var item = Items[^1];
        Items.RemoveAt(Items.Count - 1);
        return item;
    }
}

[Collection(GameSingletons.Name)]
public class ContributableModelTests
{
    [Fact]
    public void Without_a_record_a_contributable_reads_as_grade_zero_at_its_top_and_refuses_writes()
    {
        Crate? crate = null;
        new TestHost().Load(() =>
        {
            crate = new SceneObject("Crate").AddComponent<Crate>();
            crate.Transform.Position = new Vector3(4f, 0f, -2f);
        });

        Assert.Equal(0, crate!.Grade);
        Assert.Equal(0, crate.MaxGrade);
        Assert.True(crate.IsMaxGrade);
        Assert.Empty(crate.Contributions);
        // Without a record each read returns a new empty collection, so nothing added to it is
        // kept. With one, the record's own collection is returned.
        Assert.NotSame(crate.Contributions, crate.Contributions);
        Assert.Equal(new Vector3(4f, 1f, -2f), crate.ReceivingItemPosition);
        Assert.Throws<InvalidOperationException>(() => crate.Grade = 1);

        crate.Record = new OpenConditionState { grade = 2, maxGrade = 2 };
        Assert.True(crate.IsMaxGrade);
        // A grade above the maximum still counts as the top: 3 of 2 is at its maximum, 1 of 2 is
        // not.
        crate.Record.grade = 3;
        Assert.True(crate.IsMaxGrade);
        crate.Record.grade = 1;
        Assert.False(crate.IsMaxGrade);
        Assert.Same(crate.Record.contributions, crate.Contributions);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_factory_is_unlocked_from_grade_one(int grade, bool unlocked)
    {
        Mill? mill = null;
        new TestHost().Load(() => mill = new SceneObject("Mill").AddComponent<Mill>());
        // With no record at all the factory is locked, the same as at grade 0.
        Assert.False(mill!.IsUnlocked);
        mill.Record = new OpenConditionState { grade = grade };
        Assert.Equal(unlocked, mill.IsUnlocked);
        Assert.Same(mill.Record, mill.ContributableState);
    }

    [Fact]
    public void Handed_over_items_fly_into_the_target_sound_buzz_and_vanish()
    {
        var host = new TestHost();
        Sound.ResetForTests();
        ConfigStore.Instance.soundEnabled = true;
        ConfigStore.Instance.vibrationEnabled = true;
        var audio = new NullAudioBackend();
        // A new backend, so the sounds counted at the end come from this recorder alone.
        host.World.Audio.Backend = audio;
        Crate? crate = null;
        ContributionArea? area = null;
        var bag = new ItemBag();
        host.Load(() =>
        {
            crate = new SceneObject("Crate").AddComponent<Crate>();
            crate.Transform.Position = new Vector3(2f, 0f, 0f);
            crate.Record = new OpenConditionState { grade = 0, maxGrade = 1 };
            area = UnlockAreas.Area(new SceneObject("Root"), "Crate", Vector3.Zero, crate, Vector3.One);
            area.Source = bag;
            for (int i = 0; i < 5; i++) bag.Items.Add(new SceneObject($"Item{i}").AddComponent<Collectable>());
        });
        host.StepSeconds(1f);
        // The bag pops from its end, so the three items handed over are those at indices 2 to 4.
        // They are copied to a list now because the hand-over removes them from the bag.
        var flying = bag.Items.Skip(2).Select(i => i.SceneObject).ToList();

        // Called directly in place of a player standing in the area. The items leave the bag and
        // the grade rises within this call, before any model has arrived.
        area!.OnPlayerStay();
        Assert.Equal(2, bag.Items.Count);
        Assert.Equal(new[] { 1 }, crate!.GradeUps);
        Assert.Equal(0.8f, area.ContributingTimeout, 4);
        // Three frames are 0.05 s, with the items still in flight; 0.2 s later, at 0.25 s in all,
        // they have arrived and been destroyed.
        host.Step(3);
        Assert.All(flying, o => Assert.False(o.IsDestroyed));
        host.StepSeconds(0.2f);
        Assert.All(flying, o => Assert.True(o.IsDestroyed));
        // One haptic request and one sound for each of the three items, not one for the whole
        // hand-over.
        Assert.Equal(3, host.World.Haptics.Requests.Count(ms => ms == 6));
        Assert.Equal(3, audio.Played.Count(p => p.Clip.Contains("factory_shop")));
    }
}
