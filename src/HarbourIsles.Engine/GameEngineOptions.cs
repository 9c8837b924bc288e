using HarbourIsles.Engine.Storage;

namespace HarbourIsles.Engine;

public sealed class GameEngineOptions
{
    /// <summary>A build of one scene, for engines that are given no build list.</summary>
    public static readonly IReadOnlyList<string> SingleScene = new[] { "Main" };

    /// <summary>Scene names in build order (index 0 loads first); <see cref="SingleScene"/> when null.</summary>
    public IReadOnlyList<string>? BuildList { get; init; }

    /// <summary>The preferences store; an in-memory one when null.</summary>
    public IPreferencesStore? Preferences { get; init; }

    /// <summary>Seed of the shared random generator; seeded from the clock when null.</summary>
    public int? RandomSeed { get; init; }

    public ComponentExceptionPolicy ExceptionPolicy { get; init; } = ComponentExceptionPolicy.Log;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;
}
