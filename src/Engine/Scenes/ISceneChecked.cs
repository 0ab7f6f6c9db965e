namespace Engine;

/// <summary>A component that checks its values once a scene has set its fields; a problem fails the scene load.</summary>
internal interface ISceneChecked
{
    /// <summary>The first field whose value cannot work and why, or null when all is well.</summary>
    (string Field, string Problem)? FindProblem();
}
