using System;

namespace HotUpdateScripts.Game;

/// <summary>A failure of the sample game's own rules, for example a profile that does not read.</summary>
public sealed class GameException(string message) : Exception(message);
