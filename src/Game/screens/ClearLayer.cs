using Game.Ui;

namespace Game.Screens;

/// <summary>The verdict screen of a right answer.</summary>
public sealed class ClearLayer : LayerBase
{
    public override void Create() => base.Create();

    public override void Initialize() => base.Initialize();

    public override void PreInitialize() => base.PreInitialize();
}
