using Game.Ui;

namespace Game.Play;

/// <summary>Four-choice diagnosis play.</summary>
public sealed class ShindanLayer : LayerBase
{
    public override void Create() => base.Create();

    public override void Initialize() => base.Initialize();

    public override void PreInitialize() => base.PreInitialize();
}
