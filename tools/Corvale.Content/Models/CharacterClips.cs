using System.Numerics;
using Corvale.Engine.Anim;

namespace Corvale.Content.Models;

/// <summary>
/// The sample clips, keyed from smooth functions of time: standing, walking, running, a rest stretch and two
/// dances of eight beats. Angles are in degrees about the bone's own axes (x pitches a limb forward or back).
/// Clip times land exactly on the key grid, so a loop starts and ends on the same pose.
/// </summary>
internal static class CharacterClips
{
    /// <summary>Frames per second of the dance clips (their data counts frames at this rate).</summary>
    public const int DanceFrameRate = 30;

    /// <summary>The tempo the dance clips are keyed at; the dance state fits their speed to the song.</summary>
    public const float DanceBpm = 120;

    public const int DanceBeats = 8;

    public static readonly string[] DanceNames = ["dance_01", "dance_02"];

    private delegate float Curve(float phase);

    public static AnimationClip Idle(bool girl) => Loop(girl, "idle", 2f, 15, p =>
    [
        ("Bip001", null, new Vector3(0, -0.004f * Wave(p, 2), 0)),
        ("Bip001 Spine1", new(1.5f * Wave(p), 0, 0), null),
        ("Bip001 Head", new(-1f * Wave(p), 2f * Wave(p, 1, 0.25f), 0), null),
        ("Bip001 L UpperArm", new(2f * Wave(p), 0, -4f), null),
        ("Bip001 R UpperArm", new(2f * Wave(p), 0, 4f), null),
        ("Bip001 L Forearm", new(-8f, 0, 0), null),
        ("Bip001 R Forearm", new(-8f, 0, 0), null),
    ]);

    public static AnimationClip Walk(bool girl) => Loop(girl, "zou", 1f, 20, p => Gait(p, thigh: 26, knee: 40, arm: 22, elbow: 12, lean: 3, bob: 0.025f));

    public static AnimationClip Run(bool girl) => Loop(girl, "paobu", 0.66f, 20, p => Gait(p, thigh: 45, knee: 80, arm: 40, elbow: 75, lean: 10, bob: 0.05f));

    /// <summary>A stretch with both arms up and back down, played once now and then while standing.</summary>
    public static AnimationClip Rest(bool girl, string name)
    {
        var clip = Loop(girl, name, 3f, 15, p =>
        {
            var up = MathF.Sin(MathF.PI * Math.Clamp(p * 1.25f, 0, 1));
            return
            [
                ("Bip001 L UpperArm", new(-20f * up, 0, -150f * up), null),
                ("Bip001 R UpperArm", new(-20f * up, 0, 150f * up), null),
                ("Bip001 L Forearm", new(-30f * up, 0, 0), null),
                ("Bip001 R Forearm", new(-30f * up, 0, 0), null),
                ("Bip001 Spine1", new(-6f * up, 0, 0), null),
                ("Bip001 Head", new(-12f * up, 0, 0), null),
            ];
        });
        clip.WrapMode = WrapMode.ClampForever;
        return clip;
    }

    /// <summary>The clips the character preview plays once when a part is tried on, named as the game names them.</summary>
    public static readonly string[] TryOnNames = ["faxing", "kuzi", "xiezi", "beishi"];

    /// <summary>
    /// A try-on clip, played once: a look at the new part and back, the hair or top (a turn of the head with a hand
    /// raised), the trousers (a look down), the shoes (a foot put forward) or the back (a turn to look behind).
    /// </summary>
    public static AnimationClip TryOn(bool girl, string name)
    {
        var clip = Loop(girl, name, 1.6f, 15, p =>
        {
            var look = MathF.Sin(MathF.PI * p);
            return name switch
            {
                "faxing" =>
                [
                    ("Bip001 Head", new(0, 25f * MathF.Sin(2 * MathF.PI * p), 0), null),
                    ("Bip001 R UpperArm", new(-30f * look, 0, 120f * look), null),
                    ("Bip001 R Forearm", new(-70f * look, 0, 0), null),
                ],
                "kuzi" =>
                [
                    ("Bip001 Spine1", new(15f * look, 0, 0), null),
                    ("Bip001 Head", new(25f * look, 0, 0), null),
                ],
                "xiezi" =>
                [
                    ("Bip001 Head", new(30f * look, 0, 0), null),
                    ("Bip001 R Thigh", new(-20f * look, 0, 0), null),
                    ("Bip001 R Calf", new(10f * look, 0, 0), null),
                ],
                _ =>
                [
                    ("Bip001 Spine1", new(0, 35f * look, 0), null),
                    ("Bip001 Head", new(0, 40f * look, 0), null),
                ],
            };
        });
        clip.WrapMode = WrapMode.ClampForever;
        return clip;
    }

    public static AnimationClip Dance(bool girl, string name)
    {
        var seconds = DanceBeats * 60f / DanceBpm;
        var clip = Loop(girl, name, seconds, DanceFrameRate, name == DanceNames[0] ? SideStep : Pump);
        clip.WrapMode = WrapMode.ClampForever;
        return clip;
    }

    /// <summary>The beat map of a dance clip: its length in beats and frames, and the frame on every beat.</summary>
    public static string DanceAnimDataJson(string name)
    {
        var frames = (int)(DanceBeats * 60f / DanceBpm * DanceFrameRate);
        var keys = Enumerable.Range(1, DanceBeats).Select(b => $"{{\"Beat\":{b},\"Frame\":{frames * b / DanceBeats}}}");
        return $"{{\"AnimName\":\"{name}\",\"BeatCount\":{DanceBeats},\"FrameCount\":{frames},\"KeyBeatFrames\":[{string.Join(',', keys)}],\"AnimClipGUID\":\"\"}}";
    }

    private static (string, Vector3?, Vector3?)[] SideStep(float p)
    {
        // Four two-beat steps: a sway to each side with a knee dip on every beat and waving arms.
        var beat = p * DanceBeats;
        var sway = MathF.Sin(MathF.PI * beat / 2);
        var dip = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * beat);
        return
        [
            ("Bip001", null, new Vector3(0.12f * sway, -0.05f * dip, 0)),
            ("Bip001 Spine1", new(4f * dip, 0, -6f * sway), null),
            ("Bip001 Head", new(-4f * dip, 10f * sway, 4f * sway), null),
            ("Bip001 L Thigh", new(-20f * dip, 0, 0), null),
            ("Bip001 R Thigh", new(-20f * dip, 0, 0), null),
            ("Bip001 L Calf", new(35f * dip, 0, 0), null),
            ("Bip001 R Calf", new(35f * dip, 0, 0), null),
            ("Bip001 L UpperArm", new(-30f - 30f * sway, 0, -50f - 30f * dip), null),
            ("Bip001 R UpperArm", new(-30f + 30f * sway, 0, 50f + 30f * dip), null),
            ("Bip001 L Forearm", new(-50f * dip, 0, 0), null),
            ("Bip001 R Forearm", new(-50f * dip, 0, 0), null),
        ];
    }

    private static (string, Vector3?, Vector3?)[] Pump(float p)
    {
        // Arms pumping up on every beat, a turn of the hips over the bar and bouncing knees.
        var beat = p * DanceBeats;
        var pump = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * beat);
        var twist = MathF.Sin(2 * MathF.PI * p);
        return
        [
            ("Bip001", new(0, 25f * twist, 0), new Vector3(0, -0.04f * pump, 0)),
            ("Bip001 Spine1", new(-5f * pump, -15f * twist, 0), null),
            ("Bip001 L Thigh", new(-15f * pump, 0, -5f), null),
            ("Bip001 R Thigh", new(-15f * pump, 0, 5f), null),
            ("Bip001 L Calf", new(28f * pump, 0, 0), null),
            ("Bip001 R Calf", new(28f * pump, 0, 0), null),
            ("Bip001 L UpperArm", new(-40f, 0, -40f - 110f * pump), null),
            ("Bip001 R UpperArm", new(-40f, 0, 40f + 110f * pump), null),
            ("Bip001 L Forearm", new(-60f + 50f * pump, 0, 0), null),
            ("Bip001 R Forearm", new(-60f + 50f * pump, 0, 0), null),
        ];
    }

    private static (string, Vector3?, Vector3?)[] Gait(float p, float thigh, float knee, float arm, float elbow, float lean, float bob)
    {
        var swing = MathF.Sin(2 * MathF.PI * p);
        var kneeL = Math.Max(0, MathF.Sin(2 * MathF.PI * p + MathF.PI * 0.5f));
        var kneeR = Math.Max(0, MathF.Sin(2 * MathF.PI * p - MathF.PI * 0.5f));
        return
        [
            ("Bip001", null, new Vector3(0, -bob * (0.5f + 0.5f * MathF.Cos(4 * MathF.PI * p)), 0)),
            ("Bip001 Spine", new(lean, 0, 0), null),
            ("Bip001 Spine1", new(0, 4f * swing, 0), null),
            ("Bip001 L Thigh", new(-thigh * swing, 0, 0), null),
            ("Bip001 R Thigh", new(thigh * swing, 0, 0), null),
            ("Bip001 L Calf", new(knee * kneeL, 0, 0), null),
            ("Bip001 R Calf", new(knee * kneeR, 0, 0), null),
            ("Bip001 L Foot", new(-10f * swing, 0, 0), null),
            ("Bip001 R Foot", new(10f * swing, 0, 0), null),
            ("Bip001 L UpperArm", new(arm * swing, 0, -5f), null),
            ("Bip001 R UpperArm", new(-arm * swing, 0, 5f), null),
            ("Bip001 L Forearm", new(-elbow, 0, 0), null),
            ("Bip001 R Forearm", new(-elbow, 0, 0), null),
        ];
    }

    private static float Wave(float phase, float cycles = 1, float offset = 0) => MathF.Sin(2 * MathF.PI * (phase * cycles + offset));

    /// <summary>Keys <paramref name="pose"/> (bone, Euler degrees or null, offset from the bind position or null) at <paramref name="fps"/> over one cycle.</summary>
    internal static AnimationClip Loop(bool girl, string name, float seconds, int fps, Func<float, (string Bone, Vector3? Euler, Vector3? Offset)[]> pose)
    {
        var frames = Math.Max(1, (int)MathF.Round(seconds * fps));
        var rest = new Skeleton(girl);
        var tracks = new Dictionary<string, (List<float> T, List<Quaternion> R, List<float> PT, List<Vector3> P)>(StringComparer.Ordinal);
        for (var f = 0; f <= frames; f++)
        {
            var time = seconds * f / frames;
            foreach (var (bone, euler, offset) in pose((float)f / frames))
            {
                if (!tracks.TryGetValue(bone, out var track))
                {
                    track = ([], [], [], []);
                    tracks.Add(bone, track);
                }

                if (euler is { } e)
                {
                    track.T.Add(time);
                    track.R.Add(Quaternion.CreateFromYawPitchRoll(e.Y * MathF.PI / 180, e.X * MathF.PI / 180, e.Z * MathF.PI / 180));
                }

                if (offset is { } o)
                {
                    track.PT.Add(time);
                    track.P.Add(LocalOf(rest, bone) + o);
                }
            }
        }

        var list = tracks.OrderBy(t => t.Key, StringComparer.Ordinal).Select(t => new BoneTrack(t.Key)
        {
            RotationTimes = [.. t.Value.T],
            Rotations = [.. t.Value.R],
            PositionTimes = [.. t.Value.PT],
            Positions = [.. t.Value.P],
        }).ToList();
        return new AnimationClip(name, list, seconds, fps);
    }

    private static Vector3 LocalOf(Skeleton skeleton, string bone)
    {
        var names = skeleton.BoneNames;
        var index = Array.IndexOf(names, bone);
        return index == 0 ? skeleton.World(0) : Vector3.Zero;
    }
}
