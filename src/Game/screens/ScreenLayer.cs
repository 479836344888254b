using Game.Core;
using Game.Services;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// A screen of the flow around play: the title, the lists, and the answer, retry, score and ending screens.
/// It takes the managers those screens work with once, at creation (a manager that a test scene leaves out
/// stays null and its calls are skipped), and every entry opens with the network check.
/// </summary>
public abstract class ScreenLayer : LayerBase
{
    /// <summary>The game's state and its saved progress.</summary>
    protected GameManager? State { get; private set; }

    protected SoundManager? Sound { get; private set; }

    protected LayerManager? Layers { get; private set; }

    /// <summary>Whether entering this screen asks for a network check; the case file is read offline.</summary>
    protected virtual bool ChecksNetwork => true;

    public override void Create()
    {
        base.Create();
        State = GameManager.Instance;
        Sound = SoundManager.Instance;
        Layers = LayerManager.Instance;
    }

    public override void Initialize()
    {
        base.Initialize();
        if (ChecksNetwork) State?.CheckNetwork();
    }

    protected void PlayClick() => Sound?.Play("btn_click");
}
