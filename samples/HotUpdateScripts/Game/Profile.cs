using System.Threading.Tasks;
using Json;
using Kestrel.HotFix.Binding;

namespace HotUpdateScripts.Game;

/// <summary>The player's profile as the sample stores it: JSON whose coins are a bindable property, read through the
/// importers the set-up registers.</summary>
public sealed class Profile
{
    /// <summary>The sample profile of a new player.</summary>
    public const string Starter = """{ "name": "Kestrel", "level": 1, "coins": "120" }""";

    public string name = "";
    public int level;
    public BindableProperty<long> coins = new(0);

    /// <summary>Reads a profile; text that is not one raises a <see cref="GameException"/>.</summary>
    public static Profile Read(string json)
    {
        try
        {
            return JsonMapper.ToObject<Profile>(json) ?? throw new GameException("The profile is empty");
        }
        catch (JsonMapperException exception)
        {
            throw new GameException("The profile does not read: " + exception.Message);
        }
    }

    /// <summary>Reads the profile away from the frame, as a real game would read it from disk or the network.</summary>
    public static async Task<Profile> ReadAsync(string json) => await Task.Run(() => Read(json));
}
