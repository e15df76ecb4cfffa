using System.Numerics;
using Corvale.Engine.Anim;
using Corvale.Engine.Render;

namespace Corvale.Content.Models;

/// <summary>
/// The sample stages: the capital "Atlas_01" (a plaza with ground colliders and a walkable area, buildings round it),
/// its utility model "Atlas_01_utility" (the unit container "UnitAction" with a bench and a door), and the dance
/// stage "DanceStage_1". Game settings ride on node extras: "sceneFlag" (10 ground, 11 scene unit), "walkArea"
/// (polygons of [x, z] corners), "unit" (the unit's settings).
/// </summary>
internal static class StageModels
{
    public const string Capital = "Atlas_01";
    public const string UtilitySuffix = "_utility";
    public const string DanceStage = "DanceStage_1";

    /// <summary>The scene table's dance stages: "Dance_01" and on, each the same generated floor.</summary>
    public const string DanceStagePrefix = "Dance_";
    public const string WaitRoom = "WaitRoom_01";

    /// <summary>The scene table's wait scenes: "WaitRoom_01" and on, each with a floor of its own colour.</summary>
    public const string WaitRoomPrefix = "WaitRoom_";

    private static readonly Color[] WaitRoomFloors = [new(0.3f, 0.25f, 0.4f), new(0.22f, 0.36f, 0.42f), new(0.4f, 0.22f, 0.34f)];

    public static ModelTemplate Atlas()
    {
        var t = new ModelTemplate(Capital);
        t.Nodes.Add(new TemplateNode { Name = Capital });
        var cube = AddMesh(t, Mesh.Cube(1));
        var plane = AddMesh(t, Mesh.Plane(1, 4));
        // The scene camera draws layers 0, 10 and 11: the plaza is drawn on 0, its tap collider lies on the ground layer.
        Node(t, "Plaza", 0, new Vector3(0, 0.002f, 0), new Vector3(40, 1, 40), plane, new Color(0.62f, 0.6f, 0.55f), null);
        Node(t, "Ground", 0, Vector3.Zero, new Vector3(40, 1, 40), plane, new Color(0.62f, 0.6f, 0.55f),
            """{"layer":16,"sceneFlag":10,"collider":{"type":"box","center":[0,-0.05,0],"size":[1,0.1,1]},"walkArea":[[[-15,-15],[15,-15],[15,15],[-15,15]]]}""");
        Node(t, "Lawn", 0, new Vector3(0, 0.01f, 6), new Vector3(8, 1, 5), plane, new Color(0.35f, 0.6f, 0.3f), null);
        Node(t, "Fountain", 0, new Vector3(0, 0.3f, 0), new Vector3(2.4f, 0.6f, 2.4f), cube, new Color(0.7f, 0.75f, 0.8f),
            """{"layer":0,"collider":{"type":"box","center":[0,0,0],"size":[1,1,1]}}""");
        var buildings = new (Vector3 Position, Vector3 Size, Color Colour)[]
        {
            (new(-12, 3, 16), new(8, 6, 4), new(0.85f, 0.7f, 0.55f)),
            (new(0, 4, 18), new(8, 8, 4), new(0.75f, 0.55f, 0.5f)),
            (new(12, 2.5f, 16), new(8, 5, 4), new(0.6f, 0.65f, 0.8f)),
            (new(-18, 3, 0), new(4, 6, 12), new(0.8f, 0.8f, 0.7f)),
            (new(18, 3, 0), new(4, 6, 12), new(0.7f, 0.8f, 0.75f)),
        };
        for (var i = 0; i < buildings.Length; i++)
        {
            var (p, size, colour) = buildings[i];
            Node(t, $"Building_{i + 1:00}", 0, p, size, cube, colour, """{"layer":0,"collider":{"type":"box","center":[0,0,0],"size":[1,1,1]}}""");
        }

        return t;
    }

    public static ModelTemplate AtlasUtility()
    {
        var t = new ModelTemplate(Capital + UtilitySuffix);
        t.Nodes.Add(new TemplateNode { Name = Capital + UtilitySuffix });
        t.Nodes.Add(new TemplateNode { Name = "UnitAction", Parent = 0 });
        var cube = AddMesh(t, Mesh.Cube(1));
        Node(t, "Bench_01", 1, new Vector3(-5, 0.25f, 4), new Vector3(2, 0.5f, 0.6f), cube, new Color(0.55f, 0.35f, 0.2f),
            """{"layer":10,"sceneFlag":11,"collider":{"type":"box","center":[0,0,0],"size":[1,1,1]},"unit":{"unitType":1,"breakPoint":[-5,0,3.2],"sitPoint":[-5,0.45,4],"clips":["idle"]}}""");
        Node(t, "Door_01", 1, new Vector3(0, 1.2f, 15.9f), new Vector3(1.6f, 2.4f, 0.2f), cube, new Color(0.35f, 0.22f, 0.12f),
            """{"layer":10,"sceneFlag":11,"collider":{"type":"box","center":[0,0,0],"size":[1,1,1]},"unit":{"unitType":2,"breakPoint":[0,0,14.5]}}""");
        return t;
    }

    /// <summary>The wait scene of a dance room: a raised floor with a backdrop, where the room's dancers stand.</summary>
    public static ModelTemplate WaitRoomModel(string name = WaitRoom)
    {
        var t = new ModelTemplate(name);
        t.Nodes.Add(new TemplateNode { Name = name });
        var number = int.TryParse(name.AsSpan(WaitRoomPrefix.Length), System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 1;
        var floor = WaitRoomFloors[(Math.Max(number, 1) - 1) % WaitRoomFloors.Length];
        var cube = AddMesh(t, Mesh.Cube(1));
        var plane = AddMesh(t, Mesh.Plane(1, 4));
        // The floor is drawn on the default layer; its collider on the ground layer takes the taps.
        Node(t, "Floor", 0, new Vector3(0, 0.005f, 0), new Vector3(16, 1, 12), plane, floor, null);
        Node(t, "Ground", 0, Vector3.Zero, new Vector3(16, 1, 12), plane, floor,
            """{"layer":16,"sceneFlag":10,"collider":{"type":"box","center":[0,-0.05,0],"size":[1,0.1,1]},"walkArea":[[[-7,-5],[7,-5],[7,5],[-7,5]]]}""");
        Node(t, "Backdrop", 0, new Vector3(0, 3, -6), new Vector3(16, 6, 0.3f), cube, new Color(0.2f, 0.15f, 0.35f),
            """{"layer":0,"collider":{"type":"box","center":[0,0,0],"size":[1,1,1]}}""");
        return t;
    }

    /// <summary>The wait scene's utility model: an empty unit container (the room has no units).</summary>
    public static ModelTemplate WaitRoomUtility(string name = WaitRoom)
    {
        var t = new ModelTemplate(name + UtilitySuffix);
        t.Nodes.Add(new TemplateNode { Name = name + UtilitySuffix });
        t.Nodes.Add(new TemplateNode { Name = "UnitAction", Parent = 0 });
        return t;
    }

    /// <summary>The dance floor; under another name for each stage the scene table names ("Dance_01", ...).</summary>
    public static ModelTemplate DanceStageModel(string name = DanceStage)
    {
        var t = new ModelTemplate(name);
        t.Nodes.Add(new TemplateNode { Name = name });
        var cube = AddMesh(t, Mesh.Cube(1));
        var disc = AddMesh(t, CharacterModels.Disc("StageDisc", 0.5f, 32));
        Node(t, "Floor", 0, new Vector3(0, 0, -1.5f), new Vector3(9, 1, 7), disc, new Color(0.25f, 0.2f, 0.35f), null);
        Node(t, "Backdrop", 0, new Vector3(0, 3, -6), new Vector3(12, 6, 0.3f), cube, new Color(0.15f, 0.12f, 0.3f), null);
        Node(t, "Light_L", 0, new Vector3(-4.5f, 2, -4), new Vector3(0.3f, 4, 0.3f), cube, new Color(0.9f, 0.8f, 0.3f), null);
        Node(t, "Light_R", 0, new Vector3(4.5f, 2, -4), new Vector3(0.3f, 4, 0.3f), cube, new Color(0.9f, 0.8f, 0.3f), null);
        return t;
    }

    private static int AddMesh(ModelTemplate t, Mesh mesh)
    {
        t.Meshes.Add(mesh);
        return t.Meshes.Count - 1;
    }

    private static void Node(ModelTemplate t, string name, int parent, Vector3 position, Vector3 scale, int mesh, Color colour, string? extras) =>
        t.Nodes.Add(new TemplateNode
        {
            Name = name,
            Parent = parent,
            Position = position,
            Scale = scale,
            Mesh = mesh,
            Materials = [new Material { Name = name, Color = colour }],
            Extras = extras,
        });
}
