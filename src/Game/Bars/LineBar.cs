using System.Collections;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.UI;

namespace Palmstorm.Game.Bars;

/// <summary>
/// What every line bar does with its value: starts it, moves it (at once, or gliding on physics steps), fills
/// its image and reports the end once. The concrete bars differ in how they are driven and how they report.
/// </summary>
public abstract class LineBar : Component, IPrewarmed
{
    public Image? progressBarImage;
    public VisualBehaviour visualBehaviour;
    public FillDirection fillDirection;
    public SmoothType smoothType;
    public float smoothDuration = 1f;

    private readonly Stack<Glide> freeGlides = new();

    // Kills in a burst move the bar while earlier glides still run: a few are made with the bar.
    public void Prewarm()
    {
        while (freeGlides.Count < 4)
            freeGlides.Push(new Glide(this));
    }

    [ContentIgnore] public float MinValue { get; private set; }

    [ContentIgnore] public float MaxValue { get; private set; }

    [ContentIgnore] public float CurrentValue { get; private set; }

    [ContentIgnore] public bool Finished { get; private set; }

    [ContentIgnore] public bool Decrease { get; private set; }

    public VisualBehaviour VisualBehaviour => visualBehaviour;

    public FillDirection FillDirection => fillDirection;

    public SmoothType SmoothType => smoothType;

    public float SmoothDuration => smoothDuration;

    /// <summary>How the image fills.</summary>
    protected virtual FillMethod BarFillMethod => FillMethod.Horizontal;

    public float CurrentProgress() => LineBarMath.Progress(MinValue, MaxValue, CurrentValue);

    public float CurrentVisualProgress() => LineBarMath.VisualProgress(visualBehaviour, MinValue, MaxValue, CurrentValue);

    public void InitializeVisual()
    {
        if (progressBarImage == null)
            return;
        progressBarImage.Type = ImageType.Filled;
        progressBarImage.FillMethod = BarFillMethod;
        progressBarImage.FillOrigin = fillDirection == FillDirection.Original ? 0 : 1;
    }

    public void UpdateVisual()
    {
        if (progressBarImage != null)
            progressBarImage.FillAmount = CurrentVisualProgress();
    }

    public void CheckProgress()
    {
        if (Finished)
            return;
        if (MinValue > MaxValue)
            Log.Error(MinAboveMaxText());
        var progress = CurrentProgress();
        if (Decrease ? progress > 0f : progress < 1f)
            return;
        Log.Info(FinishText(atZero: Decrease));
        ReportFinished();
        Finished = true;
    }

    /// <summary>Raises the bar's end to whoever listens.</summary>
    protected abstract void ReportFinished();

    protected abstract string InitializedText();

    protected abstract string MinAboveMaxText();

    /// <summary>The finish's log line, ending " with CurrentProgress() == 0" or "== 1".</summary>
    protected abstract string FinishText(bool atZero);

    /// <summary>The end of the finish's log line.</summary>
    protected static string FinishTail(bool atZero) => atZero ? " with CurrentProgress() == 0" : " with CurrentProgress() == 1";

    /// <summary>(Re)starts the bar; a bar that starts full counts down from then on.</summary>
    protected void Begin(float minValue, float maxValue, float currentValue)
    {
        Finished = false;
        MinValue = minValue;
        MaxValue = maxValue;
        CurrentValue = currentValue;
        // Once a bar has started full it stays a countdown, even across later initialisations.
        if (LineBarMath.Progress(minValue, maxValue, currentValue) >= 1f)
            Decrease = true;
        InitializeVisual();
        Log.Info(InitializedText() + " with Values (click for full details)"
            + LineBarMath.ValuesText(MinValue, MaxValue, CurrentValue, Decrease, visualBehaviour, fillDirection));
        UpdateVisual();
    }

    /// <summary>Moves the bar to <paramref name="value"/> as its smoothing says.</summary>
    protected void MoveTo(float value)
    {
        switch (smoothType)
        {
            case SmoothType.None:
                CurrentValue = value;
                CheckProgress();
                UpdateVisual();
                break;
            case SmoothType.VisuallyOnly:
                CurrentValue = value;
                CheckProgress();
                StartRoutine(TakeGlide(visualOnly: true, value));
                break;
            default:
                StartRoutine(TakeGlide(visualOnly: false, value));
                break;
        }
    }

    // A glide from the bar's pool: each move glides on its own, as many at once as moves came, and none allocates
    // once the pool holds as many as ever ran together.
    private Glide TakeGlide(bool visualOnly, float target) =>
        (freeGlides.Count > 0 ? freeGlides.Pop() : new Glide(this)).Begin(visualOnly, target, Time.FixedNow);

    // One physics step of a glide of the value towards its target; false once there.
    private bool GlideValue(float target, float start)
    {
        if (CurrentValue == target)
            return false;
        CurrentValue = LineBarMath.MoveTowards(CurrentValue, target, LineBarMath.AllowedStep(Time.FixedNow - start, smoothDuration));
        CheckProgress();
        UpdateVisual();
        return true;
    }

    // One physics step of a glide of the image's fill towards the value's; false once there.
    private bool GlideFill(float start)
    {
        if (progressBarImage == null)
            return false;
        var target = Math.Clamp(CurrentVisualProgress(), 0f, 1f);
        if (progressBarImage.FillAmount == target)
            return false;
        progressBarImage.FillAmount = LineBarMath.MoveTowards(progressBarImage.FillAmount, target,
            LineBarMath.AllowedStep(Time.FixedNow - start, smoothDuration));
        return true;
    }

    /// <summary>A glide of the value, or of the fill only, stepped once per physics step; back in the pool when
    /// it ends. One stopped early (the bar switched off) is simply never reused.</summary>
    private sealed class Glide(LineBar bar) : IEnumerator
    {
        private bool visualOnly;
        private float target;
        private float start;

        public object Current => WaitForFixedUpdate.Instance;

        public Glide Begin(bool visualOnly, float target, float start)
        {
            this.visualOnly = visualOnly;
            this.target = target;
            this.start = start;
            return this;
        }

        public bool MoveNext()
        {
            if (visualOnly ? bar.GlideFill(start) : bar.GlideValue(target, start))
                return true;
            bar.freeGlides.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
