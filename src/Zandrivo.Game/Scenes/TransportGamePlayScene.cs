namespace Zandrivo.Game.Scenes;

/// <summary>
/// The "TransportGamePlay" scene: the levels played round a truck, a car carrier or a ship. It is built like
/// "GamePlay" from the same level files, and passes any other level on to it.
/// </summary>
public sealed class TransportGamePlayScene : GamePlayScene
{
    public override string Name => nameof(Core.Scenes.TransportGamePlay);

    protected override Core.Scenes Scene => Core.Scenes.TransportGamePlay;
}
