using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Kestrel;
using Kestrel.AR;
using Sdk.Arcus;

namespace HotUpdateScripts.AR;

/// <summary>
/// Plays with the toy's dice: a click on it rolls it (<see cref="Dice.play"/>) in the next face colour, lands it on a
/// random number, and leaves fading copies of it from the shadow pool while it is in the air. A press on the dice
/// is the dice's, not the floor's: the plane finder rests until the press ends, so the toy stays where it is.
/// </summary>
public sealed class DiceRoller : EngineBehaviour
{
    private const float RollSeconds = 1.2f;
    private const float LandAt = 0.6f;
    private const float AfterimageEvery = 0.05f;

    // Face normals of the dice mesh by number: 1 up, 6 down, 2 toward +z, 5 toward -z, 3 toward +x, 4 toward -x.
    private static readonly Vector3[] Faces =
    [
        Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY,
    ];

    private readonly List<MeshShadow> _afterimages = new();
    private readonly Random _random = new();
    private Dice? _dice;
    private Transform? _faces;
    private Texture2D[] _textures = Array.Empty<Texture2D>();
    private int _texture;
    private float _rolling = -1;
    private float _sinceAfterimage;
    private int _result;
    private bool _holding;

    /// <summary>Called with the number the dice shows once it has landed.</summary>
    public Action<int>? Rolled;

    /// <summary>Takes the face textures to go through, the first being the one the dice starts with.</summary>
    public void Setup(Texture2D[] textures) => _textures = textures;

    /// <summary>Rolls the dice as a click on it does.</summary>
    public void Roll()
    {
        if (_dice is null || _faces is null) return;
        _dice.play = true;
        if (_textures.Length > 0)
        {
            _texture = (_texture + 1) % _textures.Length;
            _dice.SetTexture(_textures[_texture]);
        }
        _result = _random.Next(1, 7);
        _rolling = 0;
        _sinceAfterimage = AfterimageEvery;
        Log.Print("Dice rolls");
    }

    private void Awake()
    {
        _dice = SceneObject.GetComponent<Dice>();
        _faces = _dice?.render?.Transform;
    }

    private void OnMouseDown()
    {
        _holding = true;
        if (PlaneManager.inst?.planeFinder is { } finder) finder.Enabled = false;
    }

    private void OnMouseUp() => Release();

    private void OnMouseUpAsButton() => Roll();

    private void OnDisable() => Release();

    private void Release()
    {
        if (!_holding) return;
        _holding = false;
        if (PlaneManager.inst?.planeFinder is { } finder) finder.Enabled = PlaneManager.CurrentPlaneMode != PlaneManager.PlaneMode.MIDAIR;
    }

    private void Update()
    {
        ShowAfterimages();
        if (_rolling < 0 || _faces is null) return;
        var before = _rolling;
        _rolling += Time.DeltaTime;
        if (before < LandAt && _rolling >= LandAt) _faces.LocalRotation = FaceUp(Faces[_result - 1]);
        _sinceAfterimage += Time.DeltaTime;
        if (_rolling < RollSeconds && _sinceAfterimage >= AfterimageEvery)
        {
            _sinceAfterimage = 0;
            LeaveAfterimage();
        }
        if (_rolling < RollSeconds) return;
        _rolling = -1;
        Log.Print("Dice rolled " + _result);
        Rolled?.Invoke(_result);
    }

    // A copy of the dice where it is now, from the pool; the pool takes it back once it has faded.
    private void LeaveAfterimage()
    {
        if (ShadowPool.instance is not { } pool || _faces is null) return;
        var ghost = pool.GetFromPool();
        Matrix4x4.Decompose(_faces.LocalToWorldMatrix, out var scale, out var rotation, out var position);
        ghost.Transform.Position = position;
        ghost.Transform.Rotation = rotation;
        ghost.Transform.LocalScale = scale;
        if (ghost.GetComponent<MeshRenderer>() is { } renderer && _textures.Length > 0)
        {
            var block = new MaterialPropertyBlock();
            block.SetTexture(Dice.TextureProperty, _textures[_texture]);
            renderer.SetPropertyBlock(block);
        }
        if (ghost.GetComponent<MeshShadow>() is { } shadow && !_afterimages.Contains(shadow)) _afterimages.Add(shadow);
    }

    // Each copy keeps its fading alpha in its colour; the copies are drawn in the dice's warm light.
    private void ShowAfterimages()
    {
        foreach (var shadow in _afterimages)
        {
            if (!shadow.SceneObject.ActiveSelf || shadow.GetComponent<MeshRenderer>() is not { } renderer) continue;
            var block = new MaterialPropertyBlock();
            renderer.GetPropertyBlock(block);
            block.SetColor("_Color", new Color(255, 226, 196, shadow.color.A));
            renderer.SetPropertyBlock(block);
        }
    }

    // The turn that brings the face with this normal to the top, whichever way the engine turns vectors.
    private static Quaternion FaceUp(Vector3 normal)
    {
        var along = Vector3.Dot(normal, Vector3.UnitY);
        if (along > 0.99f) return Quaternion.Identity;
        if (along < -0.99f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitY));
        var turn = Quaternion.CreateFromAxisAngle(axis, MathF.PI / 2);
        return Vector3.Transform(normal, turn).Y > 0.99f ? turn : Quaternion.Conjugate(turn);
    }
}
