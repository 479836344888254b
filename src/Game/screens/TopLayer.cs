using Game.Ui;

namespace Game.Screens;

/// <summary>The title screen.</summary>
public sealed class TopLayer : LayerBase
{
    public override void Create() => base.Create();

    public override void Initialize() => base.Initialize();

}
