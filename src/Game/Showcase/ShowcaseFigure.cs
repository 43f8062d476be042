using Palmstorm.Engine.Animation;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.Mathematics;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Rendering;

namespace Palmstorm.Game.Showcase;

/// <summary>
/// One stick figure of the showcase: built on this object at Awake from its materials and playing one of the
/// stick-figure clips through an <see cref="Animator"/>, looped or repeated after a pause.
/// </summary>
public sealed class ShowcaseFigure : Component
{
    private const string StateName = "Show";
    private Animator? animator;
    private float pauseLeft;
    private bool waiting;

    /// <summary>A <see cref="StickFigureClips"/> motion: Idle, Run, Shoot, Attack, Dance, StandUpFromBack, StandUpFromFace, Shake, HitReaction, Floating.</summary>
    public string Clip { get; set; } = "Idle";

    public Material? Body { get; set; }

    /// <summary>The head's material; the body's when unset.</summary>
    public Material? Head { get; set; }

    /// <summary>Round hands in this material; none when unset.</summary>
    public Material? Hands { get; set; }

    /// <summary>Two eyes in this material; none when unset.</summary>
    public Material? Eyes { get; set; }

    /// <summary>A gun in the right hand, in this material; none when unset.</summary>
    public Material? Gun { get; set; }

    public float LimbThickness { get; set; } = StickFigureBuilder.DefaultLimbThickness;

    public float Speed { get; set; } = 1f;

    /// <summary>Where in the clip (0 to 1) the figure starts, so neighbours do not move in step.</summary>
    public float StartTime { get; set; }

    /// <summary>Seconds held at the end of a one-shot clip before it plays again; 0 loops the clip.</summary>
    public float RepeatPause { get; set; }

    /// <summary>The figure's drawn parts, in build order.</summary>
    [ContentIgnore]
    public List<MeshRenderer> Parts { get; } = [];

    [ContentIgnore]
    public Animator? Animator => animator;

    protected override void Awake()
    {
        var clip = CreateClip(Clip);
        if (clip == null)
        {
            Log.Error($"ShowcaseFigure on '{Name}': unknown clip '{Clip}'; playing Idle");
            clip = StickFigureClips.Idle();
        }
        var body = Body ?? new Material("FigureFallback", new Color(0.9f, 0.2f, 0.2f));
        var avatar = StickFigureBuilder.Build(Transform, body, Head, Hands, null, LimbThickness, Parts, Eyes);
        if (Gun != null)
        {
            // Held forward along the hand: the arm hangs along -Y, so the barrel points down the bone.
            StickFigureBuilder.Part(Transform, HumanBodyBones.RightHand, "GunMesh", MeshFactory.UnitCube, Gun,
                new(0f, -0.1f, 0.03f), new(0.07f, 0.3f, 0.1f), Parts);
            StickFigureBuilder.Part(Transform, HumanBodyBones.RightHand, "GripMesh", MeshFactory.UnitCube, Gun,
                new(0f, 0.0f, -0.05f), new(0.06f, 0.08f, 0.12f), Parts);
        }

        var controller = new AnimatorController { Name = "Showcase" + clip.Name };
        var state = controller.AddLayer().AddState(StateName, clip);
        state.Loop = RepeatPause <= 0f;
        animator = GameObject.AddComponent<Animator>();
        animator.Avatar = avatar;
        animator.Controller = controller;
        animator.Speed = Speed;
        animator.Play(StateName, 0, MathUtil.Clamp01(StartTime));
    }

    protected override void Update()
    {
        if (animator == null || RepeatPause <= 0f || Speed == 0f)
            return;
        if (!waiting)
        {
            if (animator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1f)
            {
                waiting = true;
                pauseLeft = RepeatPause;
            }
            return;
        }
        pauseLeft -= Runtime.Time.DeltaTime;
        if (pauseLeft <= 0f)
        {
            waiting = false;
            animator.Play(StateName, 0, 0f);
        }
    }

    /// <summary>The clip of that name, or null for an unknown name.</summary>
    public static AnimationClip? CreateClip(string name) => name switch
    {
        "Idle" => StickFigureClips.Idle(),
        "Run" => StickFigureClips.Run(),
        "Shoot" => StickFigureClips.Shoot(),
        "Attack" => StickFigureClips.Attack(),
        "Dance" => StickFigureClips.Dance(),
        "StandUpFromBack" => StickFigureClips.StandUpFromBack(),
        "StandUpFromFace" => StickFigureClips.StandUpFromFace(),
        "Shake" => StickFigureClips.Shake(),
        "HitReaction" => StickFigureClips.HitReaction(),
        "Floating" => StickFigureClips.Floating(),
        _ => null,
    };
}
