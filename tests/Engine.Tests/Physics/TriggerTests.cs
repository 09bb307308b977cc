/*
 * These tests step a small physics world and compare the calls that triggers and bodies receive
 * with an expected list. A test places static boxes and usually one moving body through the shared
 * fixture, gives the objects it listens to a TriggerLog, and advances with Steps. The listeners of
 * a test write to one shared list, so its order is the order of calls across objects. An entry
 * reads label:call:other, where the label is empty if none was set and the last part is the name
 * of the object on the other side. Changes made between steps show up in the log only once a step
 * has run.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using static ShopYard.Engine.Tests.PhysicsFixture;

namespace ShopYard.Engine.Tests;

public class TriggerTests
{
    /// <summary>
    /// Builds the common start: an area covering x from -1 to 1 and a motionless body at x = 5,
    /// well clear of it. No step has run yet, so the log is empty, and a test makes the pair itself
    /// by moving one of the two.
    /// </summary>
    static (World w, SceneObject body, SceneObject area, List<string> log) Standing()
    {
        var w = NewWorld();
        var log = new List<string>();
        var area = Box(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true, name: "Area");
        area.AddComponent<TriggerLog>().Sink = log;
        area.GetComponent<TriggerLog>()!.Label = "area";
        var (body, _, _) = Body(new Vector3(5f, 0f, 0f), Vector3.Zero, name: "Player");
        var bl = body.AddComponent<TriggerLog>();
        bl.Sink = log;
        bl.Label = "player";
        return (w, body, area, log);
    }

    [Fact]
    public void Walking_through_a_trigger_reports_enter_then_stays_then_exit_to_both_sides()
    {
        var w = NewWorld();
        var log = new List<string>();
        var area = Box(new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 1f), trigger: true, name: "Area");
        area.AddComponent<TriggerLog>().Sink = log;
        // At 0.1 per step, 60 steps carry the body from x = -2 to x = 4, so it passes the box
        // completely and the exit falls inside the run.
        var (body, _, _) = Body(new Vector3(-2f, 0f, 0f), new Vector3(5f, 0f, 0f), name: "Player");
        body.AddComponent<TriggerLog>().Sink = log;
        Steps(w, 60);
        // Neither log has a label here, so the name at the end tells the sides apart: an entry
        // ending in Player was written by the area, one ending in Area by the body. The middle
        // part is the kind of call.
        var areaCalls = log.Where(s => s.EndsWith(":Player")).Select(s => s.Split(':')[1]).ToList();
        var playerCalls = log.Where(s => s.EndsWith(":Area")).Select(s => s.Split(':')[1]).ToList();
        Assert.Equal(areaCalls, playerCalls);
        Assert.Equal("Enter", areaCalls[0]);
        Assert.Equal("Exit", areaCalls[^1]);
        Assert.True(areaCalls.Count > 3);
        Assert.All(areaCalls.Skip(1).SkipLast(1), s => Assert.Equal("Stay", s));
        // 1.7 units of overlap (1 + 2 × 0.35) at 0.1 per step: about 17 steps inside.
        Assert.InRange(areaCalls.Count, 16, 19);
    }

    [Fact]
    public void The_first_stay_comes_one_step_after_the_enter()
    {
        var (w, body, _, log) = Standing();
        // Writing the position only moves the body; the overlap is noticed by the next step.
        body.Transform.Position = Vector3.Zero;
        Steps(w, 1);
        // The order within a pair is part of the expectation: the trigger's object hears first,
        // then the body.
        Assert.Equal(new[] { "area:Enter:Player", "player:Enter:Area" }, log);
        log.Clear();
        Steps(w, 2);
        Assert.Equal(new[] { "area:Stay:Player", "player:Stay:Area", "area:Stay:Player", "player:Stay:Area" }, log);
    }

    /// <summary>
    /// The ways a pair can break. They differ in whether the losing object can still listen:
    /// disabling a collider or moving away leaves both objects active, while deactivating or
    /// destroying an object silences its own log.
    /// </summary>
    public enum Loss { DisableArea, DisableBodyCollider, DeactivateArea, DeactivateBody, DestroyArea, DestroyBody, MoveAway }

    /// <summary>The exit arrives in the next step, to whichever side can still hear it, and only once.</summary>
    [Theory]
    [InlineData(Loss.DisableArea, "area:Exit:Player,player:Exit:Area")]
    [InlineData(Loss.DisableBodyCollider, "area:Exit:Player,player:Exit:Area")]
    [InlineData(Loss.DeactivateArea, "player:Exit:Area")]
    [InlineData(Loss.DeactivateBody, "area:Exit:Player")]
    [InlineData(Loss.DestroyArea, "player:Exit:Area")]
    [InlineData(Loss.DestroyBody, "area:Exit:Player")]
    [InlineData(Loss.MoveAway, "area:Exit:Player,player:Exit:Area")]
    public void Losing_either_side_reports_an_exit_in_the_next_step(Loss loss, string expected)
    {
        var (w, body, area, log) = Standing();
        body.Transform.Position = Vector3.Zero;
        // Three steps take the pair past its enter and into its stays, so after the clear only the
        // loss can add something new.
        Steps(w, 3);
        log.Clear();
        switch (loss)
        {
            case Loss.DisableArea: area.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Loss.DisableBodyCollider: body.GetComponent<CapsuleCollider>()!.Enabled = false; break;
            case Loss.DeactivateArea: area.SetActive(false); break;
            case Loss.DeactivateBody: body.SetActive(false); break;
            // DestroyImmediate takes effect here, before the step. The deferred Destroy would
            // still give one stay, as the next test shows.
            case Loss.DestroyArea: SceneObject.DestroyImmediate(area); break;
            case Loss.DestroyBody: SceneObject.DestroyImmediate(body); break;
            case Loss.MoveAway: body.Transform.Position = new Vector3(9f, 0f, 0f); break;
        }
        Steps(w, 1);
        Assert.Equal(expected, string.Join(",", log));
        log.Clear();
        // Further steps must add nothing: neither a second exit nor a stay from a pair that was
        // kept by mistake.
        Steps(w, 3);
        Assert.Empty(log);
    }

    [Fact]
    public void A_destroy_at_the_end_of_the_frame_exits_in_the_next_frame_step()
    {
        var (w, body, area, log) = Standing();
        body.Transform.Position = Vector3.Zero;
        Steps(w, 2);
        log.Clear();
        // Destroy waits for the end of the frame. The step in that frame still finds the area and
        // reports a stay; the one after it finds the area gone and reports the exit to the body
        // alone.
        SceneObject.Destroy(area);
        Steps(w, 1);
        Assert.Equal(new[] { "area:Stay:Player", "player:Stay:Area" }, log);
        log.Clear();
        Steps(w, 1);
        Assert.Equal(new[] { "player:Exit:Area" }, log);
    }

    [Fact]
    public void A_collider_reenabled_before_the_next_step_keeps_its_pair()
    {
        var (w, body, area, log) = Standing();
        body.Transform.Position = Vector3.Zero;
        Steps(w, 2);
        log.Clear();
        var c = area.GetComponent<BoxCollider>()!;
        // No step runs between these two lines, so the simulation must not treat the short gap as
        // a loss. The log would otherwise show an exit and a new enter in place of the plain stay.
        c.Enabled = false;
        c.Enabled = true;
        Steps(w, 1);
        Assert.Equal(new[] { "area:Stay:Player", "player:Stay:Area" }, log);
    }

    [Fact]
    public void Static_triggers_and_static_solids_never_pair_with_each_other()
    {
        var w = NewWorld();
        var log = new List<string>();
        // Three unit boxes share one place, so they overlap fully, and none has a body. This
        // covers trigger against trigger and trigger against solid.
        Box(Vector3.Zero, Vector3.One, trigger: true, name: "A").AddComponent<TriggerLog>().Sink = log;
        Box(Vector3.Zero, Vector3.One, trigger: true, name: "B").AddComponent<TriggerLog>().Sink = log;
        Box(Vector3.Zero, Vector3.One, name: "C").AddComponent<TriggerLog>().Sink = log;
        Steps(w, 5);
        Assert.Empty(log);
    }

    [Fact]
    public void A_trigger_child_of_a_body_reports_to_the_child_and_to_the_body_object()
    {
        var w = NewWorld();
        var log = new List<string>();
        var (body, _, _) = Body(new Vector3(0f, 0f, 0f), Vector3.Zero, name: "Player");
        body.AddComponent<TriggerLog>().Sink = log;
        body.GetComponent<TriggerLog>()!.Label = "body";
        var sensor = new SceneObject("Sensor");
        sensor.Transform.SetParent(body.Transform, false);
        // The sphere reaches z = 3.5 and the crate below starts at z = 3.6 - 0.25 = 3.35, so they
        // overlap by 0.15.
        sensor.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true, Center = new Vector3(0f, 0.5f, 3f) });
        var sl = sensor.AddComponent<TriggerLog>();
        sl.Sink = log;
        sl.Label = "sensor";
        // A solid static in reach of the sensor only; the body's own capsule stays clear of it.
        var crate = Box(new Vector3(0f, 0.5f, 3.6f), new Vector3(1f, 1f, 0.5f), name: "Crate");
        crate.AddComponent<TriggerLog>().Sink = log;
        crate.GetComponent<TriggerLog>()!.Label = "crate";
        Steps(w, 1);
        // One contact gives three calls: first the object that owns the trigger collider, then the
        // body above it, then the other side. The crate is told the name of the child, Sensor, and
        // not that of the body.
        Assert.Equal(new[] { "sensor:Enter:Crate", "body:Enter:Crate", "crate:Enter:Sensor" }, log);
    }

    [Fact]
    public void A_trigger_moved_by_code_into_a_standing_body_enters()
    {
        var (w, _, area, log) = Standing();
        Steps(w, 2);
        Assert.Empty(log);
        // This time the trigger jumps onto the body, which has not moved. A step that looked only
        // at moving bodies would miss the enter.
        area.Transform.Position = new Vector3(5f, 0.5f, 0f);
        Steps(w, 1);
        Assert.Equal(new[] { "area:Enter:Player", "player:Enter:Area" }, log);
    }

    [Fact]
    public void Trigger_calls_follow_the_layer_matrix()
    {
        var (w, body, area, log) = Standing();
        w.Physics.IgnoreLayerCollision(10, 4);
        body.Layer = 10;
        area.Layer = 4;
        body.Transform.Position = Vector3.Zero;
        Steps(w, 2);
        Assert.Empty(log);
        // The two already overlap, so leaving the ignored layer is enough: the next step reports
        // an enter without any movement.
        body.Layer = 11;
        Steps(w, 1);
        Assert.Equal(new[] { "area:Enter:Player", "player:Enter:Area" }, log);
    }

    [Fact]
    public void Pairs_are_reported_in_creation_order_exits_first()
    {
        var w = NewWorld();
        var log = new List<string>();
        var (body, _, _) = Body(Vector3.Zero, Vector3.Zero, name: "Player");
        var first = Box(new Vector3(0f, 0.5f, 0f), Vector3.One, trigger: true, name: "First");
        var second = Box(new Vector3(0f, 0.5f, 0f), Vector3.One, trigger: true, name: "Second");
        var third = Box(new Vector3(9f, 0.5f, 0f), Vector3.One, trigger: true, name: "Third");
        // Only the body has a log, and it has no label, so each pair gives one entry that starts
        // with a colon.
        body.AddComponent<TriggerLog>().Sink = log;
        Steps(w, 1);
        Assert.Equal(new[] { ":Enter:First", ":Enter:Second" }, log);
        log.Clear();
        // Both moves happen before the same step, so that one step must report an exit, a stay and
        // an enter together.
        third.Transform.Position = new Vector3(0f, 0.5f, 0f);
        first.Transform.Position = new Vector3(9f, 0.5f, 0f);
        Steps(w, 1);
        Assert.Equal(new[] { ":Exit:First", ":Stay:Second", ":Enter:Third" }, log);
    }
}
