using System.Numerics;
using Corvale.Engine.Anim;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.World;

namespace Corvale.Content.Models;

/// <summary>
/// The sample clips of the action cards: every clip name a card row asks for, in the folder of the sex that plays
/// it. Both characters of a pair stand on one point (the asker is placed where the receiver is), so each clip moves
/// its character half a pair's width to its side: the asker to his left, the receiver to her right. The begin phase
/// goes from standing into the card's pose, the idle phase holds it, the end phase comes back out of it, the move
/// phase walks in it, and a once card goes in and out again.
/// </summary>
internal static class CardClips
{
    /// <summary>How far each of a pair stands from the shared point.</summary>
    public const float SideOffset = 0.45f;

    public const float PhaseSeconds = 1f;

    public const float HoldSeconds = 2f;

    public const float OnceSeconds = 2f;

    private const int Fps = 15;

    /// <summary>Every clip of the card rows of type Action or Vehicle, with its folder ("boy" or "girl"), each once.</summary>
    public static IEnumerable<(string Folder, AnimationClip Clip)> All(IEnumerable<Item_t_animation_card> rows)
    {
        var made = new HashSet<(string, string)>();
        foreach (var row in rows.Where(r => r.f_type is (byte)ActionCardType.Action or (byte)ActionCardType.Vehicle))
        {
            var card = new PlayerActionCard(row);
            var pair = row.f_player_count == 2;
            foreach (var role in Enum.GetValues<ActionCardRole>())
            {
                foreach (var pairing in Enum.GetValues<ActionCardPairing>())
                {
                    var girl = role == ActionCardRole.Asker
                        ? pairing is ActionCardPairing.G2B or ActionCardPairing.G2G
                        : pairing is ActionCardPairing.B2G or ActionCardPairing.G2G;
                    foreach (var phase in Enum.GetValues<ActionCardPhase>())
                    {
                        if (card.Name(role, pairing, phase) is { } name && made.Add((girl ? "girl" : "boy", name)))
                        {
                            var once = (ActionCardAnimType)row.f_anim_type == ActionCardAnimType.Once;
                            yield return (girl ? "girl" : "boy", Clip(girl, name, row.f_animation, role, once ? null : phase, pair));
                        }
                    }
                }
            }

            card.Destroy();
        }
    }

    /// <summary>One card clip; a null phase is a once card's only clip.</summary>
    public static AnimationClip Clip(bool girl, string name, string anim, ActionCardRole role, ActionCardPhase? phase, bool pair)
    {
        var side = !pair ? 0 : role == ActionCardRole.Asker ? -SideOffset : SideOffset;
        var (seconds, weight) = phase switch
        {
            ActionCardPhase.Begin => (PhaseSeconds, (Func<float, float>)(p => Smooth(p))),
            ActionCardPhase.End => (PhaseSeconds, p => 1 - Smooth(p)),
            ActionCardPhase.Idle or ActionCardPhase.Move => (HoldSeconds, _ => 1f),
            _ => (OnceSeconds, p => MathF.Sin(MathF.PI * p)),
        };
        var walking = phase == ActionCardPhase.Move;
        var clip = CharacterClips.Loop(girl, name, seconds, Fps, p =>
        {
            var w = weight(p);
            var pose = Pose(anim, role, w, p).ToList();
            var root = pose.FindIndex(b => b.Bone == "Bip001");
            var offset = new Vector3(side * w, 0, 0);
            if (root >= 0)
            {
                pose[root] = ("Bip001", pose[root].Euler, (pose[root].Offset ?? Vector3.Zero) + offset);
            }
            else
            {
                pose.Add(("Bip001", null, offset));
            }

            if (!walking && !pose.Exists(b => b.Bone.EndsWith("Thigh", StringComparison.Ordinal)))
            {
                // Standing legs, so a card begun mid-stride does not keep the stride.
                foreach (var leg in (string[])["Bip001 L Thigh", "Bip001 R Thigh", "Bip001 L Calf", "Bip001 R Calf", "Bip001 L Foot", "Bip001 R Foot"])
                {
                    pose.Add((leg, Vector3.Zero, null));
                }
            }

            if (walking)
            {
                var swing = MathF.Sin(2 * MathF.PI * p * 2);
                pose.Add(("Bip001 L Thigh", new(-24f * swing, 0, 0), null));
                pose.Add(("Bip001 R Thigh", new(24f * swing, 0, 0), null));
                pose.Add(("Bip001 L Calf", new(30f * Math.Max(0, swing), 0, 0), null));
                pose.Add(("Bip001 R Calf", new(30f * Math.Max(0, -swing), 0, 0), null));
            }

            return [.. pose];
        });
        clip.WrapMode = phase is ActionCardPhase.Idle or ActionCardPhase.Move ? WrapMode.Loop : WrapMode.ClampForever;
        return clip;
    }

    // The card's pose at weight w (0 standing, 1 the full pose); p runs over the clip for the little motion of a hold.
    private static IEnumerable<(string Bone, Vector3? Euler, Vector3? Offset)> Pose(string anim, ActionCardRole role, float w, float p)
    {
        var toward = role == ActionCardRole.Asker ? 1f : -1f;
        switch (anim)
        {
            case "carry":
                // Both arms raised high together.
                var sway = 6f * MathF.Sin(2 * MathF.PI * p);
                yield return ("Bip001 L UpperArm", new(0, 0, (-150f + sway) * w), null);
                yield return ("Bip001 R UpperArm", new(0, 0, (150f + sway) * w), null);
                yield return ("Bip001 L Forearm", new(-15f * w, 0, 0), null);
                yield return ("Bip001 R Forearm", new(-15f * w, 0, 0), null);
                yield return ("Bip001 Head", new(-10f * w, 0, 0), null);
                break;
            case "hug":
                // Turned to each other, arms forward round the partner.
                yield return ("Bip001", new(0, 35f * toward * w, 0), null);
                yield return ("Bip001 L UpperArm", new(-80f * w, 0, -15f * w), null);
                yield return ("Bip001 R UpperArm", new(-80f * w, 0, 15f * w), null);
                yield return ("Bip001 L Forearm", new(-40f * w, 0, 0), null);
                yield return ("Bip001 R Forearm", new(-40f * w, 0, 0), null);
                break;
            case "hand":
                // The inner hands held low between the two.
                yield return (toward > 0 ? "Bip001 R UpperArm" : "Bip001 L UpperArm", new(-10f * w, 0, 35f * toward * w), null);
                break;
            case "ride":
                // Seated.
                yield return ("Bip001", null, new Vector3(0, -0.3f * w, 0));
                yield return ("Bip001 L Thigh", new(-85f * w, 0, 0), null);
                yield return ("Bip001 R Thigh", new(-85f * w, 0, 0), null);
                yield return ("Bip001 L Calf", new(85f * w, 0, 0), null);
                yield return ("Bip001 R Calf", new(85f * w, 0, 0), null);
                break;
            case "wave":
                // The right hand raised beside the head, waving from the elbow.
                var swing = 25f * MathF.Sin(2 * MathF.PI * p * 3);
                yield return ("Bip001 R UpperArm", new(0, 0, 140f * w), null);
                yield return ("Bip001 R Forearm", new(0, 0, swing * w), null);
                yield return ("Bip001 Head", new(0, -8f * w, 0), null);
                break;
            default:
                // A bow.
                yield return ("Bip001 Spine1", new(40f * w, 0, 0), null);
                yield return ("Bip001 Head", new(15f * w, 0, 0), null);
                break;
        }
    }

    private static float Smooth(float p) => p * p * (3 - 2 * p);
}
