using Game.Ui;

namespace Game.Screens;

/// <summary>The verdict screen of a wrong answer.</summary>
public sealed class MissLayer : LayerBase
{
    public override void Create() => base.Create();

    public override void Initialize() => base.Initialize();

    public override void PreInitialize() => base.PreInitialize();
}
