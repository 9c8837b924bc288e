using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Core;

/// <summary>The "sound on" switch: showing it turns the sound effects on.</summary>
public sealed class OnMusic : Component
{
    protected override void OnEnabled() => StageTool.IsOnMusic = true;
}
