using Ostrel.Data;

namespace Engine.Raylib.Tests;

/// <summary>The store file as read from outside the game: the saved record and the shop's unlocks, with what they cost.</summary>
public sealed record StoreState(string? Saved, PlayerData? Record, HashSet<string> Unlocked, int Spent)
{
    /// <summary>Coins in hand and coins paid for unlocks: only winning and rewards raise it, nothing lowers it.</summary>
    public long Wealth => (Record?.coins ?? 0L) + Spent;
}
