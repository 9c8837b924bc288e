using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Core;

/// <summary>The "sound off" switch: showing it turns the sound effects off.</summary>
public sealed class OffMusic : Component
{
    protected override void OnEnabled() => StageTool.IsOnMusic = false;
}
