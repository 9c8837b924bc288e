/*
 * Settings that HeadlessHost reads once, in its constructor, keeping the frame step for itself and
 * passing the rest to the engine it builds.
 */
using HarbourIsles.Engine.Storage;

namespace HarbourIsles.Engine.Hosting;

public sealed record HeadlessHostOptions
{
    public float FrameDelta { get; init; } = HeadlessHost.DefaultFrameDelta;

    public IPreferencesStore? Preferences { get; init; }

    public IReadOnlyList<string>? BuildList { get; init; }

    /// <summary>Seed of the shared generator; fixed by default so runs repeat.</summary>
    public int? RandomSeed { get; init; } = 12345;

    /// <summary>
    /// GameEngineOptions defaults to Log instead; with Rethrow a component's exception is logged
    /// and then thrown on.
    /// </summary>
    public ComponentExceptionPolicy ExceptionPolicy { get; init; } = ComponentExceptionPolicy.Rethrow;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;
}
