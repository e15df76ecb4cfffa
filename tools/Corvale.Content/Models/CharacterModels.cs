/*
 * Builds ModelTemplates for sample characters out of ellipsoids, tubes and boxes. Body and Cloth
 * each make a new Skeleton for the sex, put a root node at index 0, add the bones, then lay shapes
 * at the bones' rest positions in a MeshBuilder and bind the built mesh as a skinned node. Equip
 * takes only scale and weights from the skeleton and ends in a plain mesh about the origin. The
 * private shape helpers write into the caller's MeshBuilder, so one garment can combine several of
 * them. A mesh goes into the template's list before its node, because the node finds it by index.
 */
using System.Numerics;
using Corvale.Engine.Anim;
using Corvale.Engine.Render;

namespace Corvale.Content.Models;

/// <summary>
/// The sample character models: per sex a body (skeleton, skin, face features, shadow) and the cloth parts as
/// separate skinned meshes over a copy of the same skeleton, so a wearer can re-bind them by bone name.
/// </summary>
internal static class CharacterModels
{
    /// <summary>
    /// Tints both the body's material and the first face slot, so the two change together.
    /// </summary>
    public static readonly Color Skin = new(0.95f, 0.78f, 0.66f);
    // The face slots' tints, under the face items' pictures: light enough that each item's own colour reads through
    // (brown and blue eyes, dark and honey brows, red and plum lips look apart).
    private static readonly Color Features = new(0.5f, 0.5f, 0.5f);
    private static readonly Color Brows = new(0.8f, 0.8f, 0.8f);
    private static readonly Color Lips = new(1f, 0.85f, 0.88f);

    /// <summary>The cloth kinds the tables name, by the slot word in "m_{kind}_{sex}_{n}".</summary>
    public static readonly string[] ClothKinds = ["hair", "coat", "pants", "shoes", "all", "upbody", "allbody", "gloves"];

    /// <summary>The equipment kinds the tables name, hung on a bone rather than bound to the skeleton.</summary>
    public static readonly string[] EquipKinds =
        ["top", "leftshoulder", "rightshoulder", "back", "tail", "leftbangle", "rightbangle", "lefthand", "righthand", "ring", "badge", "finish", "neck"];

    /// <summary>
    /// The shapes overlap at every joint, and all skinned shapes sit in the skeleton's rest pose.
    /// The template gets two skinned meshes, the body at index 0 and the face at index 1, plus one
    /// plain mesh for the shadow.
    /// </summary>
    public static ModelTemplate Body(string name, bool girl)
    {
        var skeleton = new Skeleton(girl);
        var t = new ModelTemplate(name);
        t.Nodes.Add(new TemplateNode { Name = name });
        // The root node must already stand at index 0: the bones are added against that index, and
        // the mesh nodes below name it as their parent.
        skeleton.AddNodes(t, 0);
        // Offsets and sizes are written for scale 1 and multiplied by s; positions from World are
        // used as they come, so one set of numbers serves both sexes.
        var s = skeleton.Scale;
        var head = skeleton.World("Bip001 Head");

        var body = new MeshBuilder((girl ? "g" : "b") + "_body_000");
        // Centred 0.1 above the head bone with a vertical radius of 0.12, so the skull reaches
        // 0.02 below the bone and covers the top of the neck tube.
        body.Ellipsoid(head + new Vector3(0, 0.1f * s, 0), new Vector3(0.1f, 0.12f, 0.11f) * s, skeleton.Rigid("Bip001 Head"));
        // Runs from 0.02 above the head bone to 0.04 below the neck bone, so both ends are sunk in
        // the skull and the torso and no gap opens when the head turns. The chain names its bones
        // from the same end as the tube starts, as the other tubes here do.
        body.Tube(head + new Vector3(0, 0.02f * s, 0), skeleton.World("Bip001 Neck") - new Vector3(0, 0.04f * s, 0), new Vector2(0.045f) * s, new Vector2(0.05f) * s, skeleton.Chain("Bip001 Head", "Bip001 Neck"));
        // These radii, 0.13 by 0.09, are the lower limit for tops: Coat uses at least 0.15 by
        // 0.11. A wider torso here would push the skin through the clothes.
        body.Tube(skeleton.World("Bip001 Neck"), skeleton.World("Bip001 Pelvis") - new Vector3(0, 0.08f * s, 0), new Vector2(0.13f, 0.09f) * s, new Vector2(0.13f, 0.09f) * s,
            skeleton.Chain("Bip001 Neck", "Bip001 Spine2", "Bip001 Spine1", "Bip001 Spine", "Bip001 Pelvis"));
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            var shoulder = skeleton.World($"Bip001 {side} UpperArm");
            var hand = skeleton.World($"Bip001 {side} Hand");
            // The arm narrows from 0.04 to 0.03 and the leg below from 0.065 to 0.04. Sleeves,
            // trouser legs and bangles are sized to clear these radii, so a change here has to be
            // carried over to them.
            body.Tube(shoulder + new Vector3(0, 0.03f * s, 0), hand, new Vector2(0.04f) * s, new Vector2(0.03f) * s,
                skeleton.Chain($"Bip001 {side} UpperArm", $"Bip001 {side} Forearm", $"Bip001 {side} Hand"));
            // The centre is 0.06 below the hand bone and the vertical radius is 0.07, so the hand
            // starts 0.01 above the bone and closes over the end of the arm.
            body.Ellipsoid(hand - new Vector3(0, 0.06f * s, 0), new Vector3(0.035f, 0.07f, 0.045f) * s, skeleton.Rigid($"Bip001 {side} Hand"));
            var hip = skeleton.World($"Bip001 {side} Thigh");
            var foot = skeleton.World($"Bip001 {side} Foot");
            body.Tube(hip, foot, new Vector2(0.065f) * s, new Vector2(0.04f) * s, skeleton.Chain($"Bip001 {side} Thigh", $"Bip001 {side} Calf", $"Bip001 {side} Foot"));
            // Positive z is the front of the character: the foot is pushed 0.04 that way from its
            // bone, while hair is pushed towards negative z.
            body.Box(foot + new Vector3(0, -0.03f, 0.04f) * s, new Vector3(0.08f, 0.06f, 0.2f) * s, skeleton.Rigid($"Bip001 {side} Foot"));
        }

        AddSkinned(t, body.Build(skeleton), "skin", Skin);

        // The face renderer: one mesh over the face bones, so the facial groups move its parts, with a sub-mesh and a
        // material slot per face item kind: the cheeks (where a face item's blush shows), the eyes, the brows and the
        // mouth. Each face item writes its picture into its own slot.
        var face = new MeshBuilder((girl ? "g" : "b") + "_face_000");
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            face.Ellipsoid(skeleton.World($"Face_Cheek_{side}"), new Vector3(0.016f, 0.012f, 0.016f) * s, skeleton.Rigid($"Face_Cheek_{side}"), 6, 8);
        }

        // The nose tip on the nose bone, so the nose groups move and size something a player sees; the body is one
        // flat colour, so it takes the cheeks' slot and tint to stand out from the skin.
        face.Ellipsoid(skeleton.World("Face_Nose"), new Vector3(0.011f, 0.009f, 0.008f) * s, skeleton.Rigid("Face_Nose"), 6, 8);

        // Shapes added after this call belong to the next sub-mesh. The three calls make four
        // parts, whose order must match the four materials of the face node; a shape moved across
        // a call would take another face item's picture.
        face.NextPart();
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            var eye = skeleton.World($"Face_Eye_{side}");
            face.Ellipsoid(eye, new Vector3(girl ? 0.017f : 0.014f, girl ? 0.02f : 0.016f, 0.012f) * s, skeleton.Rigid($"Face_Eye_{side}"), 6, 8);
        }

        face.NextPart();
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            face.Box(skeleton.World($"Face_Brow_{side}"), new Vector3(0.04f, 0.008f, 0.01f) * s, skeleton.Rigid($"Face_Brow_{side}"));
        }

        face.NextPart();
        face.Box(skeleton.World("Face_Mouth"), new Vector3(0.04f, 0.012f, 0.012f) * s, skeleton.Chain("Face_Mouth"));
        t.SkinnedMeshes.Add(face.Build(skeleton));
        // Added by hand rather than through AddSkinned, which gives a node one material, while
        // this mesh needs one for each of its four parts.
        t.Nodes.Add(new TemplateNode
        {
            Name = (girl ? "g" : "b") + "_face_000",
            Parent = 0,
            SkinnedMesh = t.SkinnedMeshes.Count - 1,
            Materials =
            [
                new Material { Name = "face_1", Color = Skin },
                new Material { Name = "eye_1", Color = Features },
                new Material { Name = "eyebrow_1", Color = Brows },
                new Material { Name = "lip_1", Color = Lips },
            ],
        });

        // The shadow: a dark flat disc on the ground, moved under the hips by the foot anchor.
        t.Meshes.Add(Disc("Shadow", 0.3f));
        // Raised 0.005 so the disc does not lie in the same plane as the ground and flicker
        // against it. The radius of 0.3 is not scaled, so both sexes get the same shadow. Its
        // colour is see-through (alpha 0.6), and like the "finish" glow it sets RenderQueue
        // itself.
        t.Nodes.Add(new TemplateNode
        {
            Name = "Shadow",
            Parent = 0,
            Position = new Vector3(0, 0.005f, 0),
            Mesh = t.Meshes.Count - 1,
            Materials = [new Material { Name = "shadow", Color = new Color(0.05f, 0.05f, 0.07f, 0.6f), RenderQueue = 3000 }],
        });
        return t;
    }

    /// <summary>A cloth part "m_{kind}_{sex}_{variant}" (or a special one such as "m_coat_both").</summary>
    public static ModelTemplate Cloth(string name, string kind, bool girl, int variant)
    {
        // Made the same way as in Body, so the part is modelled on the same rest pose as the body
        // of that sex and still fits once its bones are matched by name.
        var skeleton = new Skeleton(girl);
        var t = new ModelTemplate(name);
        t.Nodes.Add(new TemplateNode { Name = name });
        skeleton.AddNodes(t, 0);
        var s = skeleton.Scale;
        // Variant changes the colour, and for hair the shape too. Palette takes the first arm that
        // matches: "pants" for a girl in variant 2 has no arm of its own and gets the general
        // girl's colour. It also answers for unknown kinds, so it is the switch below that rejects
        // them.
        var colour = Palette(kind, girl, variant);
        var mesh = new MeshBuilder(name + "_mesh");
        switch (kind)
        {
            case "hair":
                Hair(mesh, skeleton, girl, variant);
                break;
            case "coat":
                Coat(mesh, skeleton, girl, long_: false);
                break;
            case "pants":
                // The sex decides the garment only for this kind; "all" gives trousers to both.
                if (girl)
                {
                    Skirt(mesh, skeleton, 0.6f);
                }
                else
                {
                    Pants(mesh, skeleton);
                }

                break;
            case "shoes":
                Shoes(mesh, skeleton, 0.06f);
                break;
            case "all":
                // Overalls: coat and trousers in one.
                Coat(mesh, skeleton, girl, long_: false);
                // The coat ends 0.06 below the pelvis bone and the trousers begin 0.06 above it,
                // so they overlap by 0.12 and the waist stays closed when the spine bends.
                Pants(mesh, skeleton);
                break;
            case "upbody":
                // A hooded top: the hood takes the hair's place.
                Coat(mesh, skeleton, girl, long_: true);
                // Larger than both the head and the hair cap on every axis, and set slightly back
                // so the face stays clear.
                mesh.Ellipsoid(skeleton.World("Bip001 Head") + new Vector3(0, 0.11f, -0.015f) * s, new Vector3(0.125f, 0.135f, 0.13f) * s, skeleton.Rigid("Bip001 Head"), 8, 14, 105);
                break;
            case "allbody":
                // A robe to the ankles with a tall hat and boots: hair, coat, trousers and shoes at once.
                Coat(mesh, skeleton, girl, long_: true);
                Skirt(mesh, skeleton, 0.1f);
                // The robe's hem hangs at 0.1 and these boots are 0.15 high, so their tops are
                // hidden 0.05 inside the robe.
                Shoes(mesh, skeleton, 0.14f);
                var head = skeleton.World("Bip001 Head");
                mesh.Tube(head + new Vector3(0, 0.34f, 0) * s, head + new Vector3(0, 0.16f, 0) * s, new Vector2(0.09f) * s, new Vector2(0.11f) * s, skeleton.Rigid("Bip001 Head"));
                // The brim is a tube only 0.02 high and 0.19 in radius; the crown above ends at
                // 0.16, in the middle of it, so the two leave no slit.
                mesh.Tube(head + new Vector3(0, 0.17f, 0) * s, head + new Vector3(0, 0.15f, 0) * s, new Vector2(0.19f) * s, new Vector2(0.19f) * s, skeleton.Rigid("Bip001 Head"));
                break;
            case "gloves":
                // Mitts over the hands with a cuff at each wrist.
                foreach (var side in (ReadOnlySpan<string>)["L", "R"])
                {
                    var hand = skeleton.World($"Bip001 {side} Hand");
                    // Same centre as the body's hand and 0.007 to 0.008 larger on each axis, which
                    // keeps the skin inside the mitt.
                    mesh.Ellipsoid(hand - new Vector3(0, 0.06f * s, 0), new Vector3(0.042f, 0.078f, 0.052f) * s, skeleton.Rigid($"Bip001 {side} Hand"));
                    mesh.Tube(hand + new Vector3(0, 0.02f * s, 0), hand - new Vector3(0, 0.02f * s, 0), new Vector2(0.04f) * s, new Vector2(0.042f) * s,
                        skeleton.Rigid($"Bip001 {side} Hand"));
                }

                break;
            default:
                // The cases cover the names in ClothKinds. A new kind needs an entry there and a
                // case here, and a Palette arm too unless the general fallback blue will do.
                throw new ArgumentException($"Unknown cloth kind '{kind}'.", nameof(kind));
        }

        AddSkinned(t, mesh.Build(skeleton), name, colour);
        return t;
    }

    /// <summary>
    /// An equipment part "m_{kind}_{sex}_{variant}": a rigid model about its own origin, which the wearer hangs on
    /// the bone (and at the offset) of the equipment position table, or at its feet.
    /// </summary>
    public static ModelTemplate Equip(string name, string kind, bool girl, int variant)
    {
        // Supplies the scale, the weights and the build, but its bones are not added to the
        // template, which ends up with just a root node and a mesh node.
        var skeleton = new Skeleton(girl);
        var s = skeleton.Scale;
        // MeshBuilder wants weights for every shape, so all of them get the root bone; the weights
        // are dropped at the end, where only the bind mesh is kept.
        var at = skeleton.Rigid(Skeleton.Root);
        var mesh = new MeshBuilder(name + "_mesh");
        var colour = Palette(kind, girl, variant);
        switch (kind)
        {
            case "top":
                // A bow on top of the head.
                mesh.Ellipsoid(new Vector3(-0.035f, 0, 0) * s, new Vector3(0.035f, 0.025f, 0.02f) * s, at);
                mesh.Ellipsoid(new Vector3(0.035f, 0, 0) * s, new Vector3(0.035f, 0.025f, 0.02f) * s, at);
                mesh.Box(Vector3.Zero, new Vector3(0.025f, 0.03f, 0.03f) * s, at);
                break;
            // One symmetrical shape serves both sides, since the bone it hangs on decides the
            // side; bangles and held flowers do the same.
            case "leftshoulder" or "rightshoulder":
                mesh.Ellipsoid(Vector3.Zero, new Vector3(0.065f, 0.045f, 0.065f) * s, at, 6, 12, 90);
                break;
            case "back":
                // A pair of wings.
                mesh.Ellipsoid(new Vector3(-0.12f, 0.03f, 0) * s, new Vector3(0.13f, 0.17f, 0.015f) * s, at);
                mesh.Ellipsoid(new Vector3(0.12f, 0.03f, 0) * s, new Vector3(0.13f, 0.17f, 0.015f) * s, at);
                break;
            case "tail":
                mesh.Tube(Vector3.Zero, new Vector3(0, -0.3f, -0.12f) * s, new Vector2(0.035f) * s, new Vector2(0.015f) * s, at);
                break;
            case "leftbangle" or "rightbangle":
                // A band 0.03 high whose radius of 0.045 clears the bare wrist at 0.03.
                mesh.Tube(new Vector3(0, 0.015f, 0) * s, new Vector3(0, -0.015f, 0) * s, new Vector2(0.045f) * s, new Vector2(0.045f) * s, at);
                break;
            case "lefthand" or "righthand":
                // A flower held in the hand.
                mesh.Tube(new Vector3(0, 0.02f, 0.02f) * s, new Vector3(0, -0.16f, 0.1f) * s, new Vector2(0.01f) * s, new Vector2(0.01f) * s, at);
                mesh.Ellipsoid(new Vector3(0, -0.17f, 0.11f) * s, new Vector3(0.045f) * s, at);
                break;
            case "ring":
                mesh.Ellipsoid(Vector3.Zero, new Vector3(0.024f, 0.016f, 0.016f) * s, at);
                break;
            case "badge":
                mesh.Ellipsoid(Vector3.Zero, new Vector3(0.03f, 0.03f, 0.008f) * s, at);
                break;
            case "finish":
                // A glow on the ground about the feet.
                mesh.Ellipsoid(new Vector3(0, 0.01f, 0), new Vector3(0.42f, 0.006f, 0.42f), at, 4, 24);
                break;
            case "neck":
                // A band about the neck with a pendant in front.
                mesh.Tube(new Vector3(0, 0.01f, 0) * s, new Vector3(0, -0.01f, 0) * s, new Vector2(0.058f) * s, new Vector2(0.06f) * s, at);
                mesh.Ellipsoid(new Vector3(0, -0.02f, 0.062f) * s, new Vector3(0.018f, 0.022f, 0.01f) * s, at);
                break;
            default:
                throw new ArgumentException($"Unknown equipment kind '{kind}'.", nameof(kind));
        }

        var t = new ModelTemplate(name);
        t.Nodes.Add(new TemplateNode { Name = name });
        // Takes the unskinned mesh, because the part moves as a whole with whatever it is hung on.
        t.Meshes.Add(mesh.Build(skeleton).BindMesh);
        t.Nodes.Add(new TemplateNode
        {
            Name = name + "_mesh",
            Parent = 0,
            Mesh = t.Meshes.Count - 1,
            Materials = [kind == "finish"
                ? new Material { Name = name, Color = colour with { A = 0.55f }, RenderQueue = 3000 }
                : new Material { Name = name, Color = colour }],
        });
        return t;
    }

    private static void Hair(MeshBuilder mesh, Skeleton k, bool girl, int variant)
    {
        var s = k.Scale;
        var head = k.World("Bip001 Head");
        var centre = head + new Vector3(0, 0.115f, -0.012f) * s;
        mesh.Ellipsoid(centre, new Vector3(0.112f, 0.12f, 0.122f) * s, k.Rigid("Bip001 Head"), 8, 14, variant == 2 ? 80 : 95);
        if (girl)
        {
            // Long hair down the back, to the shoulders, below them (second style) or cut short at the nape (third).
            var length = variant switch { 2 => 0.38f, 3 => 0.14f, _ => 0.26f };
            // Length counts down from the cap's centre, which is 0.115 above the head bone: 0.26
            // ends 0.145 below that bone, 0.38 ends 0.265 below and 0.14 only 0.025 below. The
            // chain down to Spine2 ties the lower hair to the back instead of swinging it stiffly
            // with the head.
            mesh.Tube(centre + new Vector3(0, 0.02f, -0.05f) * s, centre + new Vector3(0, -length, -0.07f) * s, new Vector2(0.11f, 0.07f) * s, new Vector2(0.1f, 0.04f) * s,
                k.Chain("Bip001 Head", "Bip001 Neck", "Bip001 Spine2"));
        }
        else
        {
            mesh.Box(centre + new Vector3(0, -0.04f, -0.07f) * s, new Vector3(0.2f, 0.12f, 0.08f) * s, k.Rigid("Bip001 Head"));
        }
    }

    private static void Coat(MeshBuilder mesh, Skeleton k, bool girl, bool long_)
    {
        var s = k.Scale;
        var top = k.World("Bip001 Neck") + new Vector3(0, 0.02f, 0) * s;
        // The trailing underscore is there because long is a C# keyword. A long coat reaches 0.14
        // below the pelvis bone, a short one 0.06.
        var bottom = k.World("Bip001 Pelvis") - new Vector3(0, long_ ? 0.14f : 0.06f, 0) * s;
        var waist = girl ? 0.14f : 0.16f;
        // The lower radius is waist plus 0.01, so a girl's coat stays 0.15 wide from neck to hem,
        // while a boy's narrows from 0.18 to 0.17.
        mesh.Tube(top, bottom, new Vector2(girl ? 0.15f : 0.18f, 0.11f) * s, new Vector2(waist + 0.01f, 0.115f) * s,
            k.Chain("Bip001 Neck", "Bip001 Spine2", "Bip001 Spine1", "Bip001 Spine", "Bip001 Pelvis"), 8, 16);
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            var shoulder = k.World($"Bip001 {side} UpperArm");
            var wrist = k.World($"Bip001 {side} Hand") + new Vector3(0, 0.02f, 0) * s;
            mesh.Tube(shoulder + new Vector3(0, 0.05f, 0) * s, wrist, new Vector2(0.055f) * s, new Vector2(0.045f) * s,
                k.Chain($"Bip001 {side} UpperArm", $"Bip001 {side} Forearm", $"Bip001 {side} Hand"), 8, 10);
        }
    }

    private static void Pants(MeshBuilder mesh, Skeleton k)
    {
        var s = k.Scale;
        var pelvis = k.World("Bip001 Pelvis");
        mesh.Tube(pelvis + new Vector3(0, 0.06f, 0) * s, pelvis - new Vector3(0, 0.1f, 0) * s, new Vector2(0.16f, 0.11f) * s, new Vector2(0.16f, 0.1f) * s,
            k.Chain("Bip001 Spine", "Bip001 Pelvis"));
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            var hip = k.World($"Bip001 {side} Thigh");
            var ankle = k.World($"Bip001 {side} Foot") + new Vector3(0, 0.03f, 0) * s;
            // Wider than the leg under it at both ends, 0.08 over 0.065 and 0.055 over 0.04, so
            // the skin stays covered as the knee bends.
            mesh.Tube(hip + new Vector3(0, 0.02f, 0) * s, ankle, new Vector2(0.08f) * s, new Vector2(0.055f) * s,
                k.Chain($"Bip001 {side} Thigh", $"Bip001 {side} Calf", $"Bip001 {side} Foot"), 10, 12);
        }
    }

    private static void Skirt(MeshBuilder mesh, Skeleton k, float hemHeight)
    {
        var s = k.Scale;
        var pelvis = k.World("Bip001 Pelvis");
        // Measured from the ground and centred on the model's axis, not hung from a bone, so
        // hemHeight is the hem's height above the floor at scale 1.
        var hem = new Vector3(0, hemHeight * s, 0);
        // The lower the hem, the wider it gets, which leaves room for the legs. At scale 1 the
        // robe's hem at 0.1 hangs 0.5 lower than the skirt's at 0.6, so its radius is 0.5 * 0.28 =
        // 0.14 larger.
        var flare = 0.16f + (pelvis.Y - hem.Y) * 0.28f;
        mesh.Tube(pelvis + new Vector3(0, 0.07f, 0) * s, hem, new Vector2(0.15f, 0.11f) * s, new Vector2(flare, flare * 0.8f) * s,
            k.Chain("Bip001 Spine", "Bip001 Pelvis"), 6, 18);
    }

    private static void Shoes(MeshBuilder mesh, Skeleton k, float height)
    {
        var s = k.Scale;
        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            var foot = k.World($"Bip001 {side} Foot");
            // The centre height is half the box's height, so the sole rests at y = 0 whatever the
            // foot bone's height: for 0.06 the centre is at 0.035 and the box 0.07 high. The calf
            // is in the chain because a tall boot reaches up the leg.
            mesh.Box(new Vector3(foot.X, (height / 2 + 0.005f) * s, foot.Z + 0.04f * s), new Vector3(0.1f, height + 0.01f, 0.25f) * s,
                k.Chain($"Bip001 {side} Calf", $"Bip001 {side} Foot"));
        }
    }

    /// <summary>The colour of a cloth part of a kind, sex and variant.</summary>
    public static Color Palette(string kind, bool girl, int variant) => (kind, girl, variant) switch
    {
        ("hair", false, 1) => new(0.2f, 0.13f, 0.08f),
        ("hair", false, 3) => new(0.12f, 0.16f, 0.42f),
        ("hair", false, _) => new(0.75f, 0.55f, 0.2f),
        ("hair", true, 1) => new(0.08f, 0.06f, 0.07f),
        ("hair", true, 3) => new(0.9f, 0.88f, 0.8f),
        ("hair", true, _) => new(0.55f, 0.2f, 0.12f),
        ("coat", _, 0) => new(0.8f, 0.15f, 0.3f),
        ("coat", false, 1) => new(0.2f, 0.4f, 0.8f),
        ("coat", false, _) => new(0.2f, 0.6f, 0.35f),
        ("coat", true, 1) => new(0.95f, 0.5f, 0.65f),
        ("coat", true, _) => new(0.95f, 0.95f, 0.92f),
        ("pants", false, 1) => new(0.22f, 0.24f, 0.32f),
        ("pants", false, 3) => new(0.4f, 0.45f, 0.2f),
        ("pants", false, _) => new(0.55f, 0.45f, 0.3f),
        ("pants", true, 1) => new(0.45f, 0.25f, 0.6f),
        ("pants", true, 3) => new(0.75f, 0.1f, 0.2f),
        ("pants", true, _) => new(0.15f, 0.2f, 0.45f),
        ("shoes", _, 1) => new(0.12f, 0.1f, 0.1f),
        ("shoes", false, 3) => new(0.95f, 0.5f, 0.1f),
        ("shoes", true, 3) => new(0.9f, 0.3f, 0.55f),
        ("shoes", _, _) => new(0.92f, 0.92f, 0.92f),
        ("all", _, 1) => new(0.85f, 0.55f, 0.15f),
        ("all", _, _) => new(0.3f, 0.3f, 0.3f),
        ("upbody", _, 1) => new(0.6f, 0.15f, 0.2f),
        ("upbody", _, _) => new(0.4f, 0.42f, 0.45f),
        ("allbody", _, 1) => new(0.75f, 0.1f, 0.12f),
        ("gloves", _, 1) => new(0.96f, 0.96f, 0.96f),
        ("gloves", _, _) => new(0.15f, 0.12f, 0.14f),
        ("finish", _, 1) => new(1f, 0.85f, 0.3f),
        ("finish", _, _) => new(0.55f, 0.8f, 1f),
        (_, _, 1) when EquipKinds.Contains(kind) => new(0.92f, 0.75f, 0.2f),
        (_, _, _) when EquipKinds.Contains(kind) => new(0.62f, 0.35f, 0.85f),
        _ => new(0.1f, 0.3f, 0.55f),
    };

    /// <summary>
    /// Expects the root node at index 0 already, and a mesh of a single part, as it gives the node
    /// one material. The node takes the mesh's name, not the material's.
    /// </summary>
    private static void AddSkinned(ModelTemplate t, SkinnedMesh mesh, string material, Color colour)
    {
        t.SkinnedMeshes.Add(mesh);
        t.Nodes.Add(new TemplateNode
        {
            Name = mesh.Name,
            Parent = 0,
            SkinnedMesh = t.SkinnedMeshes.Count - 1,
            Materials = [new Material { Name = material, Color = colour }],
        });
    }

    /// <summary>
    /// A flat fan in the ground plane, facing up. Needs a radius above zero, since the texture
    /// coordinates divide by it, and at least three slices to enclose an area.
    /// </summary>
    public static Mesh Disc(string name, float radius, int slices = 20)
    {
        var vertices = new List<Vector3> { Vector3.Zero };
        var triangles = new List<int>();
        // Runs to slices inclusive, so the last rim vertex repeats the first one's position and
        // the fan closes without wrapping an index: 20 slices give 22 vertices with the centre.
        for (var s = 0; s <= slices; s++)
        {
            var a = 2 * MathF.PI * s / slices;
            vertices.Add(new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius));
        }

        for (var s = 0; s < slices; s++)
        {
            // Vertex 0 is the centre, so rim point s is vertex s + 1. Naming s + 2 before s + 1
            // makes the triangle's right-hand normal point up, in line with the stored normals;
            // swapping them would turn the disc face down.
            triangles.AddRange([0, s + 2, s + 1]);
        }

        // Texture coordinates put the centre at 0.5, 0.5 and the rim on the picture's edge: with
        // radius 0.3, x = -0.3 gives 0 and x = 0.3 gives 1.
        return new Mesh
        {
            Name = name,
            Vertices = [.. vertices],
            Normals = [.. vertices.Select(_ => Vector3.UnitY)],
            Uv = [.. vertices.Select(v => new Vector2(0.5f + v.X / (2 * radius), 0.5f + v.Z / (2 * radius)))],
        }.WithTriangles(triangles);
    }
}
