using Game.Ui;

namespace Game.Screens;

/// <summary>After a miss: try again, or watch a video for the answer.</summary>
public sealed class RetryLayer : LayerBase
{
    public override void Create() => base.Create();

    public override void Initialize() => base.Initialize();

    public override void PreInitialize() => base.PreInitialize();
}
