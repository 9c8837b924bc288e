/*
 * Checks the argument list that travels with a client event: its empty and default forms, the
 * order and kind of mixed values, its printed text, and typed reads that refuse a value of another
 * kind. Lists are built with ClientEventArgs.Of and read back through the indexer, enumeration and
 * the As methods.
 */
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Tests.Core;

public sealed class ClientEventArgsTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_event_without_arguments_carries_an_empty_list()
    {
        var empty = ClientEventArgs.Empty;
        Assert.Empty(empty);
        // A default value has run no constructor, so it must count as zero entries instead of
        // failing on storage that was never set.
        Assert.Empty(default(ClientEventArgs));
        Assert.Throws<ArgumentOutOfRangeException>(() => empty[0]);
    }

    [Fact]
    public void Values_keep_their_order_and_their_type()
    {
        var ship = _host.Engine.Objects.Create("RewardShip");
        // The cast gives the null a static type, so the entry keeps the kind SceneObject and
        // prints as "none".
        var param = ClientEventArgs.Of(3, 0.25f, ship, -7, (HarbourIsles.Engine.Scenes.SceneObject?)null);

        Assert.Equal(5, param.Count);
        Assert.Equal(3, param[0].AsInt());
        Assert.Equal(0.25f, param[1].AsFloat());
        Assert.Same(ship, param[2].AsSceneObject());
        Assert.Equal(-7, param[3].AsInt());
        Assert.Null(param[4].AsSceneObject());
        var kinds = new List<ClientEventArgKind>();
        foreach (var value in param)
            kinds.Add(value.Kind);
        Assert.Equal(
            new[] { ClientEventArgKind.Integer, ClientEventArgKind.Float, ClientEventArgKind.SceneObject, ClientEventArgKind.Integer, ClientEventArgKind.SceneObject },
            kinds);
        Assert.Equal("[3, 0.25, RewardShip, -7, none]", param.ToString());
        Assert.Throws<ArgumentOutOfRangeException>(() => param[5]);
    }

    [Fact]
    public void Reading_a_value_as_another_type_fails_loudly()
    {
        var param = ClientEventArgs.Of(1.5f, 4);
        var error = Assert.Throws<InvalidCastException>(() => param[0].AsInt());
        Assert.Contains("1.5", error.Message);
        // Integers are not widened: the stored 4 is refused by AsFloat.
        Assert.Throws<InvalidCastException>(() => param[1].AsFloat());
        Assert.Throws<InvalidCastException>(() => param[1].AsSceneObject());
    }
}
