namespace Palmstorm.Engine.Input.Replays;

/// <summary>What a run started from: the seed, the first scene, the local clock and the preference store (as JSON).</summary>
public sealed record ReplayHeader(int Seed, string Scene, DateTime Clock, string Store);
