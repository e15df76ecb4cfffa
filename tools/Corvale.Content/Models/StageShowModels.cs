using System.Numerics;
using Corvale.Engine.Anim;
using Corvale.Engine.Render;
using Corvale.Engine.Timeline;

namespace Corvale.Content.Models;

/// <summary>
/// The sample stage show: camera rigs of virtual cameras round the dance stage (a node each, with its look-at bone,
/// field of view and priority in the node's "virtualCamera" setting, and a dolly node the rig's clip moves), the
/// timelines that cut between them (the default one, one of its own for "starlight_01", two show-time ones), the
/// show-time light (beams that turn to the camera and a glow on the floor), the end-shot rig with its clip "Win"
/// and the leading dancer's victory clip "shengli_1". The stage's slots are at (0, 0, 0), (1.75, 0, -1.5),
/// (-2, 0, -1.5) and (-0.75, 0, -3); the dancers face +z, towards the cameras.
/// </summary>
internal static class StageShowModels
{
    public const string EndShot = "EndDanceShot";
    public const string VictoryClip = "shengli_1";
    public const string OwnTimelineSong = "starlight_01";
    public static readonly string[] ShowtimeNumbers = ["1", "2"];

    private const string Spine = "Bip001 Spine1";
    private const string Head = "Bip001 Head";
    private const string Pelvis = "Bip001";

    private record Cam(string Name, Vector3 At, string Target, float Fov);

    private static readonly Cam[] DefaultCams =
    [
        new("VC_Front", new(0, 1.7f, 6.2f), Spine, 32),
        new("VC_Wide", new(0, 3.4f, 9.8f), Pelvis, 36),
        new("VC_Left", new(-4.6f, 1.9f, 4.2f), Spine, 30),
        new("VC_Right", new(4.6f, 1.9f, 4.2f), Spine, 30),
        new("VC_Close", new(0.5f, 1.65f, 2.8f), Head, 30),
        new("VC_Low", new(0, 0.55f, 4.6f), Head, 34),
    ];

    private static readonly Cam[] SongCams =
    [
        new("Cam_Stage", new(0, 2.4f, 8.4f), Pelvis, 34),
        new("Cam_High", new(0, 6.5f, 6.5f), Pelvis, 36),
        new("Cam_SideL", new(-5.5f, 1.4f, 2.5f), Spine, 30),
        new("Cam_SideR", new(5.5f, 1.4f, 2.5f), Spine, 30),
        new("Cam_Face", new(-0.4f, 1.6f, 2.6f), Head, 28),
    ];

    private static readonly Cam[][] ShowtimeCams =
    [
        [new("ST_Face", new(0, 1.55f, 2.2f), Head, 30), new("ST_Above", new(1.8f, 3.6f, 2.4f), Spine, 34), new("ST_Floor", new(-1.8f, 0.4f, 2.6f), Head, 32)],
        [new("ST_Orbit_L", new(-2.6f, 1.5f, 2.2f), Spine, 30), new("ST_Orbit_R", new(2.6f, 1.5f, 2.2f), Spine, 30), new("ST_Top", new(0, 5.5f, 1.5f), Pelvis, 36)],
    ];

    /// <summary>The names the timeline list holds: the song with its own timeline and the show-time timelines.</summary>
    public static List<string> TimelineNames() =>
        [OwnTimelineSong, .. ShowtimeNumbers.Select(n => Corvale.Game.Dance.DanceTimelineController.ShowtimeTimelinePrefix + n)];

    /// <summary>Every camera rig by name.</summary>
    public static IEnumerable<ModelTemplate> Rigs()
    {
        yield return Rig(Corvale.Game.Dance.DanceTimelineController.defaultVcName, DefaultCams, 10);
        yield return Rig(OwnTimelineSong, SongCams, 10);
        for (var i = 0; i < ShowtimeNumbers.Length; i++)
        {
            yield return Rig(Corvale.Game.Dance.DanceTimelineController.ShowtimeRigPrefix + ShowtimeNumbers[i], ShowtimeCams[i], 10);
        }

        yield return EndShotRig();
    }

    /// <summary>Every timeline by name.</summary>
    public static IEnumerable<TimelineData> Timelines()
    {
        // A song of any length dances on the default cameras: ten minutes of shots, the dolly sweeping all the while.
        yield return Cuts(Corvale.Game.Dance.DanceTimelineController.defaultTimelineName, 600,
            [("VC_Front", 6, 0), ("VC_Left", 4, 1), ("VC_Close", 4, 0), ("VC_Right", 4, 1), ("VC_Dolly", 8, 0), ("VC_Wide", 5, 0.8), ("VC_Low", 4, 0)]);
        yield return Cuts(OwnTimelineSong, 200,
            [("Cam_Stage", 8, 0), ("Cam_SideL", 5, 1.2), ("Cam_Face", 4, 0), ("VC_Dolly", 8, 0), ("Cam_SideR", 5, 1.2), ("Cam_High", 6, 0)]);

        // The show-time shots are authored from two seconds in; the dance moves them to start at zero.
        for (var i = 0; i < ShowtimeNumbers.Length; i++)
        {
            var cams = ShowtimeCams[i];
            var clips = cams.Select((c, k) => new TimelineClip { Name = c.Name, Start = 2 + (k * 8.0 / cams.Length), Duration = 8.0 / cams.Length, BlendIn = k == 0 ? 0 : 0.5 }).ToList();
            yield return new TimelineData
            {
                Name = Corvale.Game.Dance.DanceTimelineController.ShowtimeTimelinePrefix + ShowtimeNumbers[i],
                Tracks = [new TimelineTrack { Name = "Shots", Kind = TrackKind.Camera, Clips = clips }],
            };
        }
    }

    /// <summary>The show-time light: warm beams from above the slots that turn to the camera, and a glow on the floor.</summary>
    public static ModelTemplate ShowTimeLight()
    {
        var t = new ModelTemplate(Corvale.Game.Kernel.Utility.Constant.UIFX_Dance_ShowTimeLight);
        t.Nodes.Add(new TemplateNode { Name = t.Name });
        t.Meshes.Add(Quad());
        t.Meshes.Add(CharacterModels.Disc("LightGlow", 0.5f, 32));
        var beams = new (Vector3 At, Color Colour)[]
        {
            (new(0, 0, 0), new(1f, 0.85f, 0.35f, 0.45f)),
            (new(1.75f, 0, -1.5f), new(1f, 0.45f, 0.8f, 0.4f)),
            (new(-2, 0, -1.5f), new(0.45f, 0.8f, 1f, 0.4f)),
            (new(-0.75f, 0, -3), new(0.8f, 0.5f, 1f, 0.4f)),
        };
        for (var i = 0; i < beams.Length; i++)
        {
            var (at, colour) = beams[i];
            t.Nodes.Add(new TemplateNode { Name = $"Beam_{i + 1}", Parent = 0, Position = at, Extras = $$"""{"{{Corvale.Game.Dance.FxLookAtCamera.ExtrasKey}}":"Stretched"}""" });
            t.Nodes.Add(new TemplateNode
            {
                Name = $"Beam_{i + 1}_Quad",
                Parent = t.Nodes.Count - 1,
                Position = new Vector3(0, 3, 0),
                Scale = new Vector3(1.1f, 6, 1),
                Mesh = 0,
                Materials = [new Material { Name = "beam", Color = colour }],
            });
        }

        t.Nodes.Add(new TemplateNode
        {
            Name = "Glow",
            Parent = 0,
            Position = new Vector3(0, 0.02f, -1.5f),
            Scale = new Vector3(8, 1, 6),
            Mesh = 1,
            Materials = [new Material { Name = "glow", Color = new Color(1f, 0.8f, 0.4f, 0.3f) }],
        });
        return t;
    }

    /// <summary>The victory clip: both arms thrown up, a bounce, and held there.</summary>
    public static AnimationClip Victory(bool girl)
    {
        var clip = CharacterClips.Loop(girl, VictoryClip, 2f, 20, p =>
        {
            var up = MathF.Sin(MathF.PI * 0.5f * Math.Clamp(p * 2.5f, 0, 1));
            var bounce = MathF.Sin(MathF.PI * Math.Clamp(p * 2, 0, 1));
            return
            [
                (Pelvis, null, new Vector3(0, 0.08f * bounce, 0)),
                (Spine, new(-8f * up, 0, 0), null),
                (Head, new(-15f * up, 0, 0), null),
                ("Bip001 L UpperArm", new(-10f * up, 0, -150f * up), null),
                ("Bip001 R UpperArm", new(-10f * up, 0, 150f * up), null),
                ("Bip001 L Forearm", new(-15f * up, 0, 0), null),
                ("Bip001 R Forearm", new(-15f * up, 0, 0), null),
            ];
        });
        clip.WrapMode = WrapMode.ClampForever;
        return clip;
    }

    private static ModelTemplate Rig(string name, Cam[] cams, int priority)
    {
        var t = new ModelTemplate(name);
        t.Nodes.Add(new TemplateNode { Name = name });
        foreach (var cam in cams.Append(new Cam("VC_Dolly", new(-3.5f, 1.5f, 5.5f), Spine, 30)))
        {
            t.Nodes.Add(new TemplateNode
            {
                Name = cam.Name,
                Parent = 0,
                Position = cam.At,
                Extras = $$$"""{"{{{Corvale.Game.World.VirtualCameraData.ExtrasKey}}}":{"lookatTarget":"{{{cam.Target}}}","fov":{{{cam.Fov.ToString(System.Globalization.CultureInfo.InvariantCulture)}}},"priority":{{{priority}}}}}""",
            });
        }

        // The dolly sweeps across the front of the stage and back.
        const float seconds = 16;
        t.Clips.Add(new AnimationClip("dolly",
        [
            new BoneTrack("VC_Dolly")
            {
                PositionTimes = [0, seconds / 2, seconds],
                Positions = [new(-3.5f, 1.5f, 5.5f), new(3.5f, 2.2f, 4.5f), new(-3.5f, 1.5f, 5.5f)],
            },
        ], seconds)
        { WrapMode = WrapMode.Loop });
        return t;
    }

    /// <summary>A timeline of cuts between the cameras, in the pattern given, repeated to <paramref name="seconds"/>, with the dolly's clip.</summary>
    private static TimelineData Cuts(string name, double seconds, (string Cam, double Length, double BlendIn)[] pattern)
    {
        var shots = new List<TimelineClip>();
        for (double at = 0; at < seconds;)
        {
            foreach (var (cam, length, blend) in pattern)
            {
                shots.Add(new TimelineClip { Name = cam, Start = at, Duration = length, BlendIn = shots.Count == 0 ? 0 : blend });
                at += length;
            }
        }

        return new TimelineData
        {
            Name = name,
            Tracks =
            [
                new TimelineTrack { Name = "Shots", Kind = TrackKind.Camera, Clips = shots },
                new TimelineTrack
                {
                    Name = "Dolly",
                    Kind = TrackKind.Animation,
                    Target = "",
                    Clips = [.. Enumerable.Range(0, (int)(seconds / 16)).Select(i => new TimelineClip { Name = "dolly", Start = i * 16, Duration = 16 })],
                },
            ],
        };
    }

    /// <summary>The end-shot rig: its clip "Win" glides the camera in to the first slot from the front and holds.</summary>
    private static ModelTemplate EndShotRig()
    {
        var t = new ModelTemplate(EndShot);
        var from = new Vector3(1.6f, 2.3f, 6.5f);
        var to = new Vector3(0.35f, 1.45f, 2.7f);
        t.Nodes.Add(new TemplateNode { Name = EndShot, Position = from, Rotation = Facing(from, new(0, 1.3f, 0)) });
        const int keys = 13;
        const float seconds = 3;
        var times = new float[keys];
        var positions = new Vector3[keys];
        var rotations = new Quaternion[keys];
        for (var k = 0; k < keys; k++)
        {
            var f = (float)k / (keys - 1);
            var e = f * f * (3 - (2 * f));
            times[k] = seconds * f;
            positions[k] = Vector3.Lerp(from, to, e);
            rotations[k] = Facing(positions[k], new Vector3(0, 1.1f + (0.2f * e), 0));
        }

        t.Clips.Add(new AnimationClip("Win", [new BoneTrack(EndShot) { PositionTimes = times, Positions = positions, RotationTimes = times, Rotations = rotations }], seconds)
        {
            WrapMode = WrapMode.ClampForever,
        });
        return t;
    }

    private static Quaternion Facing(Vector3 from, Vector3 target) => Corvale.Engine.Objects.Transform.LookRotation(target - from);

    /// <summary>A unit square on the XY plane, facing +z.</summary>
    private static Mesh Quad()
    {
        var mesh = new Mesh
        {
            Name = "BeamQuad",
            Vertices = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Uv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
        return mesh;
    }
}
