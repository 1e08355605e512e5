namespace PRYM;

/// <summary>The player's store profile: the union id the game keeps, and the profile's JSON text.</summary>
public sealed record StoreProfile(string UnionId, string Json);
