/*
 * Checks curve evaluation, wrapping and loading from JSON. The evaluation tests compare the shared
 * Sample curve, or small curves built in place, with values worked out by hand. The document tests
 * go through HermiteCurve.FromJson directly, through a data asset and through a scene component,
 * using CurveAsset and CurveHolder as targets. FromJson called directly skips bad keys and keeps
 * the rest, while a bad curve in an asset or component field leaves that field null and the fields
 * after it still load.
 */
using System;
using System.Collections.Generic;
using System.Text.Json;
using Xunit;

namespace Brassholm.Engine.Tests;

/// <summary>
/// Target for curves in a data asset. The fields fall and after follow rise in the test document,
/// so their values show that reading went on past a bad curve.
/// </summary>
public sealed class CurveAsset : DataAsset
{
    public HermiteCurve? rise;
    public HermiteCurve? fall;
    public List<HermiteCurve> more = [];
    public int after;
}

/// <summary>
/// The scene counterpart of CurveAsset: lift receives the bad curve, and fall and after show that
/// the rest of the component was still read.
/// </summary>
public sealed class CurveHolder : Behavior
{
    public HermiteCurve? lift;
    public HermiteCurve? fall;
    public int after;
}

public sealed class HermiteCurveTests
{
    // A smooth rise 0 → 10 over 2 s with zero tangents, then a straight fall to 4 at 3 s.
    private static HermiteCurve Sample(CurveWrap pre = CurveWrap.Clamp, CurveWrap post = CurveWrap.Clamp) => new(
        [new CurveKey(0, 0), new CurveKey(2, 10, 0, -6), new CurveKey(3, 4, -6, 0)], pre, post);

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(2.0, 10.0)]
    [InlineData(3.0, 4.0)]
    [InlineData(1.0, 5.0)] // halfway with zero tangents: h00 = h01 = 0.5
    [InlineData(0.5, 1.5625)] // 10 × (3s² − 2s³) at s = 0.25
    [InlineData(2.5, 7.0)] // tangent −6 scaled by the 1 s interval: a straight line
    [InlineData(-1.0, 0.0)] // before the keys: clamped to the first value
    [InlineData(9.0, 4.0)] // after the keys: clamped to the last value
    public void Curve_reads_hermite_values_at_between_before_and_after_its_keys(double time, double expected) =>
        Assert.Equal(expected, Sample().Evaluate(time), 4);

    // Flat ends at 0 with an out tangent of 1: at mid-interval the tangent term is h10 × interval = 0.125 × interval.
    [Theory]
    [InlineData(2.0, 0.25)]
    [InlineData(0.5, 0.0625)]
    public void Tangents_are_scaled_by_the_key_interval(double interval, double expected) =>
        Assert.Equal(expected, new HermiteCurve([new CurveKey(0, 0, 0, 1), new CurveKey(interval, 0)]).Evaluate(interval / 2), 5);

    /// <summary>
    /// The keys span 0 to 3 s. Loop shifts by whole spans (4 − 3 = 1, −2 + 3 = 1); ping-pong
    /// reflects at the ends (6 − 4.5 = 1.5). At 1.5 s the first interval is at s = 0.75, which
    /// gives 10 × (3 × 0.5625 − 2 × 0.421875) = 8.4375.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Loop, 4.0, 5.0)] // 4 wraps to 1
    [InlineData(CurveWrap.Loop, -2.0, 5.0)] // −2 wraps to 1
    [InlineData(CurveWrap.PingPong, 4.5, 8.4375)] // 4.5 reflects at 3 to 1.5
    [InlineData(CurveWrap.PingPong, -0.5, 1.5625)] // −0.5 reflects at 0 to 0.5
    public void Curve_wraps_outside_its_keys_when_asked(CurveWrap wrap, double time, double expected) =>
        Assert.Equal(expected, Sample(wrap, wrap).Evaluate(time), 4);

    [Fact]
    public void Non_finite_tangent_holds_the_left_value_and_an_empty_curve_reads_zero()
    {
        // The infinite out tangent turns the interval into a step: the value stays 1 right up to
        // the next key and jumps to 5 exactly on it.
        var stepped = new HermiteCurve([new CurveKey(0, 1, 0, float.PositiveInfinity), new CurveKey(1, 5)]);
        Assert.Equal(1f, stepped.Evaluate(0.99));
        Assert.Equal(5f, stepped.Evaluate(1));
        var empty = new HermiteCurve([]);
        Assert.Equal(0f, empty.Evaluate(3));
        Assert.Equal(0, empty.Length);
        Assert.Equal(3, Sample().Length);
    }

    [Fact]
    public void Keys_out_of_order_are_rejected_in_code_and_skipped_with_their_path_in_documents()
    {
        // Equal times count as out of order too, so key times must strictly rise.
        Assert.Throws<ArgumentException>(() => new HermiteCurve([new CurveKey(1, 0), new CurveKey(1, 2)]));
        using var world = AnimationFixture.NewWorld(out var log);
        // keys[2] goes back from time 2 to 1 and keys[3] has a value that is not a number, so both
        // are dropped. An infinite tangent is allowed, so the keys at 0, 2 and 4 remain.
        using var doc = JsonDocument.Parse("""{"keys": [[0, 1], [2, 3], [1, 9], [3, "NaN"], [4, 7, "Infinity", 0]], "postWrap": "Loop"}""");
        var curve = HermiteCurve.FromJson(doc.RootElement, "resources/test.json", "$.curves[0]", world.Log)!;
        Assert.Equal(3, curve.Keys.Length);
        Assert.Equal(CurveWrap.Loop, curve.PostWrap);
        Assert.True(log.Contains("resources/test.json: $.curves[0].keys[2]"));
        Assert.True(log.Contains("resources/test.json: $.curves[0].keys[3]"));
        Assert.Equal(3f, curve.Evaluate(3.9)); // the infinite tangent holds the left value
    }

    [Fact]
    public void Curve_fields_of_data_assets_read_the_curve_document_form()
    {
        using var t = new TestWorld();
        t.WriteResource("Config/Curves", """
            {"type": "CurveAsset", "fields": {
              "rise": {"keys": [[0, 0], [2, 10, 0, -6], [3, 4, -6, 0]], "postWrap": "PingPong"},
              "more": [{"keys": [[0, 1]]}, {"keys": []}] }}
            """);
        var asset = t.Resources.Load<CurveAsset>("Config/Curves")!;
        var expected = Sample(post: CurveWrap.PingPong);
        // Compared without a tolerance, since the loaded curve must compute exactly what the one
        // built in code does. 3.6 lies past the last key and reflects to 2.4, which exercises the
        // postWrap that was read.
        foreach (var time in new[] { 0.5, 1.7, 2.5, 3.6 })
        {
            Assert.Equal(expected.Evaluate(time), asset.rise!.Evaluate(time));
        }

        // A single key reads as its value at any time, and a curve without keys reads 0 without
        // being an error.
        Assert.Equal([1f, 0f], [asset.more[0].Evaluate(5), asset.more[1].Evaluate(5)]);
    }

    /// <summary>
    /// The cases are a repeated key time, a key without a value, a misspelt property, an unknown
    /// wrap name and a bare array in place of the object. The path names the innermost element at
    /// fault.
    /// </summary>
    [Theory]
    [InlineData("""{"keys": [[0, 1], [0, 2]]}""", "$.fields.rise.keys[1]")]
    [InlineData("""{"keys": [[0, 1], [1]]}""", "$.fields.rise.keys[1]")]
    [InlineData("""{"kyes": [[0, 1]]}""", "$.fields.rise.kyes")]
    [InlineData("""{"keys": [[0, 1]], "postWrap": "Bounce"}""", "$.fields.rise.postWrap")]
    [InlineData("""[[0, 1]]""", "$.fields.rise")]
    public void A_bad_curve_is_an_error_naming_file_and_path_and_the_field_keeps_its_default(string rise, string path)
    {
        using var t = new TestWorld();
        t.Expect("content/resources/Config/Curves.json: " + path);
        // With three dollar signs only triple braces insert a value, so the double closing braces
        // of the JSON stay literal text.
        t.WriteResource("Config/Curves", $$$"""{"type": "CurveAsset", "fields": {"rise": {{{rise}}}, "fall": {"keys": [[0, 3]]}, "after": 4}}""");
        var asset = t.Resources.Load<CurveAsset>("Config/Curves")!;
        Assert.Null(asset.rise);
        Assert.Equal(3f, asset.fall!.Evaluate(0));
        Assert.Equal(4, asset.after);
        Assert.Contains(t.Messages(LogLevel.Error), m => m.StartsWith("content/resources/Config/Curves.json: " + path, StringComparison.Ordinal));
    }

    /// <summary>
    /// The misspelt case differs from postWrap only in the case of one letter, so property names
    /// are matched case-sensitively.
    /// </summary>
    [Theory]
    [InlineData("""{"keys": [[0, 0], [1, 1]], "postwrap": "Loop"}""", "$.children[0].components[0].fields.lift.postwrap")]
    [InlineData("""{"keys": [[0, 0], [0, 1]]}""", "$.children[0].components[0].fields.lift.keys[1]")]
    public void A_bad_curve_field_of_a_scene_object_is_an_error_naming_the_scene_file_and_path_and_the_rest_loads(string lift, string path)
    {
        using var t = new TestWorld();
        t.Expect("content/scenes/Lift.json: " + path);
        t.WriteScene("Lift", $$$"""{"name": "Lift", "children": [{"name": "Bridge", "components": [{"type": "CurveHolder", "fields": {"lift": {{{lift}}}, "fall": {"keys": [[0, 0, 1, 1], [1, 1, 1, 1]]}, "after": 4}}]}]}""");
        t.Scenes.Load("Lift");
        t.RunFrames(1);

        var holder = t.World.Find("/Lift/Bridge")!.Get<CurveHolder>()!;
        Assert.Null(holder.lift);
        // Both tangents equal the slope of 1, so the curve is a straight line and reads 0.5
        // halfway.
        Assert.Equal(0.5f, holder.fall!.Evaluate(0.5), 4);
        Assert.Equal(4, holder.after);
        Assert.Contains(t.Messages(LogLevel.Error), m => m.StartsWith("content/scenes/Lift.json: " + path, StringComparison.Ordinal));
    }
}
