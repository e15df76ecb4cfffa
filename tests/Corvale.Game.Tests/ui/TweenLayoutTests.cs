/*
 * Loads one layout in which a clip tween, an audio volume tween, a curved move and a circle move
 * refer to their targets, then sets each tween to a chosen factor by hand and reads the target. No
 * frame is run, so the values depend on the factor alone and not on elapsed time.
 */
using System.Numerics;
using Corvale.Engine.Anim;
using Corvale.Engine.Audio;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Layout;
using Corvale.Game.Ui;
using Corvale.Game.Ui.Actions;

namespace Corvale.Game.Tests.Ui;

/// <summary>The tweens whose targets are a clip, an audio source or a centre, named and set up by a layout.</summary>
public sealed class TweenLayoutTests : UiTestScope
{
    /// <summary>
    /// The two ScaleX keys rise from 1 at time 0 to 3 at time 2, a slope of 1 that matches the
    /// tangents, so the middle of the clip gives exactly 2.
    /// </summary>
    private const string Fx = """
    {
      "name": "fx",
      "components": [
        { "type": "ClipPlayer" },
        { "type": "TweenLegacyAnimation", "fields": { "durationSeconds": 1,
          "clip": { "name": "pop", "length": 2, "curves": [ { "property": "ScaleX", "keys": [[0, 1, 1, 1], [2, 3, 1, 1]] } ] } } },
        { "type": "AudioSource", "fields": { "playOnAwake": false, "volume": 1 } },
        { "type": "TweenAudioVolume", "enabled": false, "fields": { "from": 1, "to": 0.2, "duration": 1, "audioSource": { "ref": "" } } }
      ],
      "children": [
        { "name": "centre", "transform": { "position": [1, 2, 0] } },
        { "name": "mover", "components": [ { "type": "TweenPositionCurve", "enabled": false,
          "fields": { "from": [0, 0, 0], "to": [2, 0, 0], "duration": 1, "center": { "ref": "centre" } } } ] },
        { "name": "wheel", "components": [ { "type": "TweenCircleMove", "enabled": false,
          "fields": { "from": [0, 0, 0], "to": [0, 0, 90], "duration": 1 } } ],
          "children": [ { "name": "seat", "transform": { "position": [0, 1, 0] } } ] }
      ]
    }
    """;

    [Fact]
    public void A_layout_names_the_clip_audio_curve_and_circle_tweens_and_they_reach_their_targets()
    {
        // The recorder must exist before the load, or warnings raised while the layout is read
        // would be missed.
        using var rec = new LogRecorder();
        var root = LayoutLoader.Load(Fx, Panel, "fx")!;
        Assert.Empty(rec.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));

        var scrub = root.GetComponent<TweenLegacyAnimation>()!;
        Assert.Equal("pop", scrub.Clip!.Name);
        scrub.Prepare();
        // The factor is a share of the clip's length, not of durationSeconds: 0.5 of length 2 is
        // time 1, where the scale is 2.
        scrub.Lerp(0.5f);
        Assert.Equal(0.5f, root.GetComponent<ClipPlayer>()!["pop"]!.NormalizedTime);
        Assert.Equal(2f, root.Transform.LocalScale.X, 3);

        var fade = root.GetComponent<TweenAudioVolume>()!;
        Assert.Same(root.GetComponent<AudioSource>(), fade.audioSource);
        fade.Factor = 0.5f;
        // Halfway from 1 to 0.2 is 0.6.
        Assert.Equal(0.6f, fade.value, 3);

        var curve = root.Find("mover")!.GetComponent<TweenPositionCurve>()!;
        Assert.Same(root.Find("centre")!.Transform, curve.center);
        curve.Factor = 0.5f;
        // A straight move would pass (1, 0, 0). The centre at (1, 2, 0) pulls the path up as the
        // control point of a quadratic curve does: y = 0.5 * 2 = 1.
        Assert.Equal(new Vector3(1, 1, 0), root.Find("mover")!.Transform.LocalPosition);

        var wheel = root.Find("wheel")!;
        wheel.GetComponent<TweenCircleMove>()!.Factor = 1;
        Assert.Equal(90, wheel.Transform.LocalEulerAngles.Z, 2);
        // The wheel has turned by 90 degrees, yet its child keeps an unturned world rotation, so
        // the circle move must counter-rotate the children.
        Assert.Equal(Quaternion.Identity, root.Find("wheel/seat")!.Transform.Rotation);
    }
}
