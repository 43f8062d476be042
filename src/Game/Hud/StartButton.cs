using Palmstorm.Engine.Objects;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Rig;

namespace Palmstorm.Game.Hud;

/// <summary>
/// The button that begins the level: the only place that raises the level start. Hides itself once pressed,
/// so a level cannot be started twice. While it exists the desktop key start is switched off.
/// </summary>
public sealed class StartButton : Component
{
    private Action? startGame;

    protected override void Awake()
    {
        startGame = StartGame;
        GetComponent<Button>()?.OnClick.AddListener(startGame);
        // The button replaces the temporary key start; the number keys of the desktop controls stay.
        var desktop = Runtime.FindObjectOfType<DesktopControls>();
        if (desktop != null)
            desktop.startWithKey = false;
    }

    protected override void OnDestroy()
    {
        if (startGame != null)
            GetComponent<Button>()?.OnClick.RemoveListener(startGame);
    }

    public void StartGame()
    {
        Log.Error("StartGame ==== " + PlayerProgress.CurrentUILevel());
        Observer.Instance?.OnStartGame();
        GameObject.SetActive(false);
    }
}
