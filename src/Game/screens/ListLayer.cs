using Game.Ui;

namespace Game.Screens;

/// <summary>The case lists.</summary>
public sealed class ListLayer : LayerBase
{
    public override void Create() => base.Create();

    public override void Initialize() => base.Initialize();

}
