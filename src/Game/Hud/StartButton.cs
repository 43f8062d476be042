using Palmstorm.Engine.Input;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tweening;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Core;
using Palmstorm.Game.Progression;
using Palmstorm.Game.Rig;

namespace Palmstorm.Game.Hud;

/// <summary>
/// The button that begins the level: the only place that raises the level start. Hides itself once pressed,
/// so a level cannot be started twice. It switches off the desktop controls' own key start and takes Enter
/// as its keyboard shortcut instead, so a click elsewhere on the screen no longer starts the level.
/// </summary>
public sealed class StartButton : Component
{
    public bool enterPresses = true;

    private const float PulseScale = 1.07f;
    private const float PulseHalfPeriod = 0.55f;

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

    protected override void Start() =>
        Transform.TweenScale(PulseScale, PulseHalfPeriod).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);

    protected override void Update()
    {
        if (enterPresses && Input.GetKeyDown(Key.Enter))
            StartGame();
    }

    public void StartGame()
    {
        Log.Error("StartGame ==== " + PlayerProgress.CurrentUILevel());
        Observer.Instance?.OnStartGame();
        GameObject.SetActive(false);
    }
}
