using Game.Ui;

namespace Game.Play;

/// <summary>Item choice play.</summary>
public sealed class ItemPlayLayer : LayerBase
{
    public override void Create() => base.Create();

    public override void Initialize() => base.Initialize();

    public override void PreInitialize() => base.PreInitialize();
}
