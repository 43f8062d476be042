using System.Collections;
using System.Globalization;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Ads;
using Palmstorm.Game.Core;

namespace Palmstorm.Game.Tutorials;

/// <summary>
/// The first-run guide of the start screen: pages 0 to 3 one after the other, picked up again at the first page not
/// yet closed after a restart of the game; page 4 once, on the first start after the others were done.
/// </summary>
public sealed class GuidManager : Component
{
    public const int LastPage = 4;
    public const float FirstPagesDelay = 2f;
    public const float LastPageDelay = 3f;

    private static GuidManager? _instance;

    public Image? bg;
    public GameObject[] guid = [];

    /// <summary>The close controls of the pages.</summary>
    public Button[] closeButtons = [];

    [ContentIgnore] public bool isShow;
    [ContentIgnore] public int currentIndex = -1;

    private Observer? observer;
    private RoutineHandle pending;

    public static GuidManager? instance => _instance != null && _instance.IsAlive ? _instance : null;

    public static string KeyOf(int index) => AdsName.stickman_guid + index.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        _instance = this;
        for (var i = 0; i < closeButtons.Length; i++)
            closeButtons[i]?.OnClick.AddListener(CloseGuid);
        HideAll();
    }

    protected override void Start()
    {
        observer = Observer.Instance;
        if (observer != null)
            observer.OnStartGame += OnStartGame;
        var prefs = Runtime.Preferences;
        var first = -1;
        for (var i = 0; i < LastPage; i++)
        {
            if (prefs.GetInt(KeyOf(i), 0) == 0)
            {
                first = i;
                break;
            }
        }
        if (first >= 0)
            DelayShow(first);
        else if (prefs.GetInt(KeyOf(3), 0) == 1 && prefs.GetInt(KeyOf(LastPage), 0) == 0)
        {
            DelayShow(LastPage);
            prefs.SetInt(KeyOf(LastPage), 1);
            prefs.Save();
        }
        Log.Info("GuidManager ========== ");
    }

    protected override void OnDestroy()
    {
        if (observer != null)
            observer.OnStartGame = (observer.OnStartGame - OnStartGame) ?? Nothing;
        if (_instance == this)
            _instance = null;
    }

    public void DelayShow(int index)
    {
        if (Runtime.Routines.IsRunning(pending))
            StopRoutine(pending);
        pending = StartRoutine(ShowLater(index));
    }

    public void Display(int index)
    {
        if (index < 0 || index >= guid.Length)
        {
            Log.Warning($"GuidManager: there is no guide page {index}");
            return;
        }
        isShow = true;
        currentIndex = index;
        bg?.GameObject.SetActive(index != LastPage);
        for (var i = 0; i < guid.Length; i++)
            guid[i]?.SetActive(i == index);
    }

    public void Hide()
    {
        isShow = false;
        HideAll();
    }

    public void CloseGuid()
    {
        if (currentIndex == LastPage)
            return;
        Log.Info("currentIndex === " + currentIndex.ToString(CultureInfo.InvariantCulture));
        var prefs = Runtime.Preferences;
        if (currentIndex >= 0 && currentIndex <= 3 && prefs.GetInt(KeyOf(3), 0) != 1)
        {
            prefs.SetInt(KeyOf(currentIndex), 1);
            prefs.Save();
            if (currentIndex < 3)
            {
                Display(currentIndex + 1);
                return;
            }
        }
        Hide();
    }

    private IEnumerator ShowLater(int index)
    {
        yield return new WaitForSeconds(index == LastPage ? LastPageDelay : FirstPagesDelay);
        // The guide belongs to the start screen: a level already under way is not covered.
        if (observer is { IsGameLaunched: true })
            yield break;
        Display(index);
    }

    // The start screen is left: whatever page was open goes, and an unclosed one comes back at the next start.
    private void OnStartGame()
    {
        if (Runtime.Routines.IsRunning(pending))
            StopRoutine(pending);
        Hide();
    }

    private void HideAll()
    {
        bg?.GameObject.SetActive(false);
        for (var i = 0; i < guid.Length; i++)
            guid[i]?.SetActive(false);
    }

    private static void Nothing()
    {
    }
}
