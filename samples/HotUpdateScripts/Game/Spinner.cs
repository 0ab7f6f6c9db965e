using System;
using System.Collections;
using System.Numerics;
using Engine;
using Kestrel;

namespace HotUpdateScripts.Game;

/// <summary>
/// A hot-fix behaviour hosted by the engine: turns its object every frame, pulses in a coroutine, answers
/// "OnScore" messages and hides its badge after a delayed invoke.
/// </summary>
public sealed class Spinner : EngineBehaviour
{
    private const float TurnsPerSecond = 0.25f;
    private const float PulseSeconds = 0.5f;
    private const float BadgeSeconds = 3f;

    /// <summary>The badge shown until the first delayed invoke hides it; bound by the scene.</summary>
    public SceneObject? badge;

    /// <summary>Points scored through messages.</summary>
    public int Score { get; private set; }

    /// <summary>Pulses done so far.</summary>
    public int Pulses { get; private set; }

    private void Awake() => Log.Print("Spinner awake on " + SceneObject.Name);

    private void Start()
    {
        StartCoroutine(Pulse());
        Invoke(nameof(HideBadge), BadgeSeconds);
    }

    private void Update()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Tau * TurnsPerSecond * Time.DeltaTime);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            yield return new WaitForSeconds(PulseSeconds);
            Pulses++;
            Transform.LocalScale = Pulses % 2 == 0 ? Vector3.One : new Vector3(1.1f);
        }
    }

    private void OnScore(int points) => Score += points;

    private void HideBadge() => badge?.SetActive(false);
}
