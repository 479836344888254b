using Game.Ui;

namespace Game.Play;

/// <summary>Tap-the-answer play.</summary>
public sealed class PlayLayer : LayerBase
{
    public override void Create() => base.Create();

    public override void Initialize() => base.Initialize();

    public override void PreInitialize() => base.PreInitialize();
}
