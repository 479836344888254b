using Game.Ui;

namespace Game.Screens;

/// <summary>The answer screen: the explanation, then the next question.</summary>
public sealed class NextLayer : LayerBase
{
    public override void Create() => base.Create();

    public override void Initialize() => base.Initialize();

    public override void PreInitialize() => base.PreInitialize();
}
