using System;
using Engine;
using Kestrel;
using Kestrel.Core;

namespace HotUpdateScripts.Game;

/// <summary>
/// The login scene's hot-fix controller, bound by the scene with one field of every kind: numbers, a text, a flag,
/// scene objects by name, "${this}" and path, an engine component, a hot-fix component on another object and a
/// hot-fix resource.
/// </summary>
public sealed class LoginStage : KBehaviour
{
    /// <summary>The stage that last woke up; the game window reads it.</summary>
    public static LoginStage? Current { get; private set; }

    public int startingCoins;
    public float spinSpeed;
    public string title = "";
    public bool musicOn;
    public SceneObject? stage;
    public SceneObject? self;
    public SceneObject? hiddenBadge;
    public Transform? stageTransform;
    public Spinner? spinner;
    public TextAsset? welcome;

    /// <summary>The lines of the content's welcome text, one per language; none when the resource did not bind.</summary>
    public string[] WelcomeLines => welcome?.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];

    private void Awake()
    {
        Current = this;
        Log.Print($"{title}: {startingCoins} coins, music {(musicOn ? "on" : "off")}, bound onto {_sceneObject?.Name}");
    }

    /// <summary>Adds a second spinner to the stage at run time and checks the engine finds the hot-fix component.</summary>
    public Spinner AddSpinner()
    {
        var extra = new SceneObject("ExtraSpinner");
        if (stageTransform is not null) extra.Transform.SetParent(stageTransform, worldPositionStays: false);
        var added = extra.AddComponent<Spinner>();
        if (extra.GetComponent<Spinner>() != added) throw new GameException("The added spinner is not found again");
        return added;
    }

    /// <summary>Scores through a message, which reaches the hot-fix spinner hosted on the object; no host component
    /// answers it, which is no fault.</summary>
    public void Score(int points) => spinner?.SceneObject.SendMessage("OnScore", points, SendMessageOptions.DontRequireReceiver);

    /// <summary>Clones the spinner's object: the clone gets a hot-fix spinner of its own.</summary>
    public SceneObject? CloneSpinner() => spinner is null ? null : EngineObject.Instantiate(spinner.SceneObject, stageTransform);
}
