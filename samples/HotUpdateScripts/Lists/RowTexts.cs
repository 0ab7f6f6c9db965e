using System;
using Engine;
using Engine.UI;

namespace HotUpdateScripts.Lists;

/// <summary>The texts of one leaderboard row, found once when the row is first used.</summary>
public sealed class RowTexts
{
    public RowTexts(Transform row)
    {
        Rank = Find(row, "rank");
        Name = Find(row, "name");
        Score = Find(row, "score");
    }

    public Text Rank { get; }

    public Text Name { get; }

    public Text Score { get; }

    private static Text Find(Transform row, string name) =>
        row.Find(name)?.SceneObject.GetComponent<Text>() ?? throw new InvalidOperationException("Row without " + name);
}
