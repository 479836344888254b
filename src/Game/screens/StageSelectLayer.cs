using Game.Ui;

namespace Game.Screens;

/// <summary>The stage list: open, cleared and locked cases.</summary>
public sealed class StageSelectLayer : LayerBase
{
    public override void Create() => base.Create();

    public override void Initialize() => base.Initialize();

}
