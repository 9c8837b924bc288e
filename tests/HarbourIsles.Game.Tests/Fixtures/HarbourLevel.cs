using System.Numerics;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Tests.Fixtures;

/// <summary>
/// A whole small level: one walkable island with the captain (stick, walker, stack on its back), a
/// crate spawner to the east, a receiving market to the north that pays through
/// <see cref="GoldReceiver"/>, and a cargo upgrade field to the west, with the gold and sound
/// managers. The camera looks north, so the stick's screen directions are world directions: right
/// is +x, up is +z.
/// </summary>
internal sealed class HarbourLevel : HarbourFixture
{
    public const int PlayerCapacity = 6;
    public const int SpawnerCapacity = 10;
    public const float SpawnRate = 5f;
    public const int CoinPoolSize = 4;
    public const string FieldName = "CargoField";
    public static readonly int[] FieldCosts = [20, 40];
    public static readonly int[] CargoIncreasePerLevel = [5, 5];

    public static readonly Vector3 PlayerStart = Vector3.Zero;
    public static readonly Vector3 SpawnerPosition = new(8f, 0f, 0f);
    public static readonly Vector3 ReceiverPosition = new(0f, 0f, 8f);
    public static readonly Vector3 FieldPosition = new(-8f, 0f, 0f);

    public HarbourLevel()
        : base(CoinPoolSize, coinReward: 1)
    {
        Crate = Build.Kind("Crate", ShapeKind.Box, 0.35f, poolSize: 12);
    }

    public ItemType Crate { get; }

    public ItemStack PlayerCargo => Player.stack!;

    public ItemStack SpawnerStack { get; private set; } = null!;

    public ItemStack ReceiverStack { get; private set; } = null!;

    public GoldReceiver Receiver { get; private set; } = null!;

    public UpgradeField Field { get; private set; } = null!;

    public Vector3 PlayerPosition => Player.Transform.Position;

    protected override void BuildLevel(Scene scene)
    {
        HarbourBuilder.ViewCamera(scene.CreateObject("Main Camera"), new Vector3(0f, 15f, -15f), Vector3.Zero);
        HarbourBuilder.RectangleArea(scene.CreateObject("Island"), NavigationAreaKind.Walkable, new Vector2(30f, 30f));

        PlaceCaptain(scene, PlayerStart, PlayerCapacity, Crate);

        SpawnerStack = Build.Producer(HarbourBuilder.Place(scene, "Spawner", SpawnerPosition), Crate, SpawnRate, SpawnerCapacity, radius: 1.5f);

        var market = HarbourBuilder.Place(scene, "Market", ReceiverPosition);
        ReceiverStack = Build.Intake(market, 1.5f, "Intake", alongside: stack =>
        {
            stack.lookingFor.Add(Crate);
            Receiver = market.Add<GoldReceiver>();
            Receiver.Stack = stack;
        });

        Field = Build.Field(HarbourBuilder.Place(scene, FieldName, FieldPosition), FieldCosts, "Workshop", alongside: field =>
        {
            var upgrade = field.SceneObject.Add<CargoUpgrade>();
            upgrade._upgradeField = field;
            upgrade._cargoIncreasePerLevel = CargoIncreasePerLevel;
        });

        AddManagers(scene, Crate);
    }
}
