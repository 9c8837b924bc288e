using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Tests.Fixtures;

/// <summary>Two components that work together, added to one object and set up together before either is created.</summary>
internal static class PairedSetup
{
    /// <summary>
    /// Adds <typeparamref name="TFirst"/>, then <typeparamref name="TSecond"/>, and runs
    /// <paramref name="configure"/> with the object switched off, so both are created afterwards, in that order.
    /// </summary>
    public static (TFirst First, TSecond Second) AddConfigured<TFirst, TSecond>(this SceneObject owner, Action<TFirst, TSecond> configure)
        where TFirst : Component, new()
        where TSecond : Component, new()
    {
        TSecond second = null!;
        var first = owner.AddConfigured<TFirst>(first =>
        {
            second = owner.Add<TSecond>();
            configure(first, second);
        });
        return (first, second);
    }
}
