using System.Numerics;
using Engine;

namespace Sdk.Arcus;

/// <summary>
/// The room the desktop phone looks at, the stand-in's "camera image": a square floor of wooden planks with a rug,
/// four plaster walls and a ceiling, all unlit so they look the same under any scene light. The floor lies at
/// <see cref="FloorHeight"/>, centred on the world origin.
/// </summary>
internal static class ArcusRoom
{
    /// <summary>Height of the floor plane.</summary>
    public const float FloorHeight = 0f;

    /// <summary>Half the floor's side, in metres.</summary>
    public const float HalfSize = 3f;

    /// <summary>Height of the walls.</summary>
    public const float WallHeight = 2.6f;

    public const string ObjectName = "Arcus Room";

    // The built-in plane is 10 units a side.
    private const float PlaneSide = 10f;

    private const float RugLift = 0.004f;

    public static SceneObject Build(int layer)
    {
        var room = new SceneObject(ObjectName) { Layer = layer };
        var side = HalfSize * 2;
        Part(room, "Floor", RoomTextures.Planks(), new Vector2(3, 3), new Vector3(0, FloorHeight, 0), Vector3.Zero, new Vector3(side, 1, side));
        Part(room, "Rug", RoomTextures.Rug(), Vector2.One, new Vector3(0, FloorHeight + RugLift, 0.4f), Vector3.Zero, new Vector3(2.2f, 1, 1.5f));
        var wallScale = new Vector3(side, 1, WallHeight);
        var wallCentre = FloorHeight + WallHeight / 2;
        var plaster = RoomTextures.Plaster();
        var tiling = new Vector2(4, 1);
        Part(room, "Wall north", plaster, tiling, new Vector3(0, wallCentre, HalfSize), new Vector3(-90, 0, 0), wallScale);
        Part(room, "Wall east", plaster, tiling, new Vector3(HalfSize, wallCentre, 0), new Vector3(-90, 90, 0), wallScale);
        Part(room, "Wall south", plaster, tiling, new Vector3(0, wallCentre, -HalfSize), new Vector3(-90, 180, 0), wallScale);
        Part(room, "Wall west", plaster, tiling, new Vector3(-HalfSize, wallCentre, 0), new Vector3(-90, -90, 0), wallScale);
        Part(room, "Ceiling", RoomTextures.Ceiling(), new Vector2(2, 2), new Vector3(0, FloorHeight + WallHeight, 0), new Vector3(180, 0, 0), new Vector3(side, 1, side));
        return room;
    }

    private static void Part(SceneObject room, string name, Texture2D texture, Vector2 tiling, Vector3 position, Vector3 euler, Vector3 size)
    {
        var part = new SceneObject(name) { Layer = room.Layer };
        part.Transform.SetParent(room.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = Rotations.Euler(euler);
        part.Transform.LocalScale = size / PlaneSide;
        part.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Plane);
        var material = new Material(Shader.UnlitTexture, name) { MainTexture = texture, MainTextureScale = tiling };
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
