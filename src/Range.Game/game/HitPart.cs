using Range.Platform;

namespace Range.Game;

/// <summary>
/// What the four shootable parts share: hit points, the score pop-up label lookup, the level controller
/// and score keeper found at creation, the scoring step of a hit and the one-second credit "dowait".
/// </summary>
public abstract class HitPart : Behaviour
{
    /// <summary>Damage the part takes before its effect shows.</summary>
    public float hitPoints = 90f;
    /// <summary>When true the hit effect is not shown.</summary>
    public bool broken;
    /// <summary>The hit effect placed when the hit points run out.</summary>
    public Template? Splash;
    /// <summary>The part's own placement.</summary>
    public Placement? myTransform;
    /// <summary>Points of the last hit, credited 1 s later.</summary>
    public int score;
    /// <summary>The score pop-up label.</summary>
    public TextLabel? scoreText;
    /// <summary>The first score keeper of the scene.</summary>
    public ScoreManager? _ScorerManager;
    /// <summary>The first level controller of the scene.</summary>
    public GameManager? _Manager;
    /// <summary>Found on the first frame tick; used for the label lookup.</summary>
    public GameManager? gameManager;
    /// <summary>The mesh hidden on a hit.</summary>
    public MeshShape? mesh;

    /// <summary>Set once a hit has counted (for the autoplay and tests).</summary>
    public bool WasHit { get; protected set; }

    /// <summary>Takes one shot's damage.</summary>
    public abstract void ApplyDamage(float damage);

    /// <summary>Game time at which the part appeared (its creation).</summary>
    public double AppearedAt { get; private set; } = double.NaN;

    protected void FindCollaborators()
    {
        AppearedAt = Time.Time;
        myTransform = Transform;
        _ScorerManager = FindFirst<ScoreManager>();
        _Manager = FindFirst<GameManager>();
    }

    protected override void Tick()
    {
        if (scoreText != null) return;
        gameManager ??= FindFirst<GameManager>();
        if (gameManager?.GamePlay != null && gameManager.GamePlay.ActiveInScene)
            scoreText = FindObject("AddScore")?.Get<TextLabel>();
    }

    /// <summary>
    /// The scoring step every hit shares: shows the points on the pop-up ("+8", "-5"; in
    /// <paramref name="labelColour"/> when given), adds them to the level's points at once, marks the part
    /// hit and credits the points to the earnings one second later.
    /// </summary>
    protected void ScoreHit(int points, Colour? labelColour = null)
    {
        if (scoreText != null)
        {
            PopLabel();
            scoreText.Text = PointsText(points);
            if (labelColour is { } colour) scoreText.Colour = colour;
        }
        score = points;
        if (_Manager != null) _Manager.BullEyeScore += points;
        WasHit = true;
        StartRoutine(dowait());
    }

    // The pop-up's texts for the points a hit can give, made once: a hit then formats no number and
    // allocates no string (formatting one took 15 to 20 µs of a shot in the window, its code gone cold
    // between shots).
    private const int MostPointsText = 100;
    private static readonly string[] PointsTexts = Enumerable.Range(-MostPointsText, 2 * MostPointsText + 1).Select(FormatPoints).ToArray();

    private static string FormatPoints(int points) => points.ToString("+0;-0;0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"+10", "-5", "0": the points as the pop-up shows them.</summary>
    internal static string PointsText(int points) => Math.Abs(points) <= MostPointsText ? PointsTexts[points + MostPointsText] : FormatPoints(points);

    /// <summary>Sets the pop-up's "Score" trigger when the label has an animation controller on itself or an ancestor.</summary>
    protected void PopLabel()
    {
        scoreText?.Owner.GetInParent<Animator>()?.SetTrigger("Score");
    }

    protected void PlayHitSound()
    {
        var src = Get<AudioSource>();
        if (src == null) return;
        float ts = Time.TimeScale;
        src.Pitch = Random.Range(0.95f * ts, ts);
        src.Play();
    }

    protected void DisableBoxCollider()
    {
        var c = Get<Collider>();
        if (c != null && c.Shape == ColliderShape.Box) c.Enabled = false;
    }

    protected void PlaceSplash(System.Numerics.Vector3 at, System.Numerics.Quaternion rot)
    {
        if (Splash != null) Effects.Place(Host, Splash, at, rot, _Manager?.effectPool);
    }

    /// <summary>Waits 1 s of game time, then credits the hit's points and counts the part off.</summary>
    public IEnumerator<Wait> dowait()
    {
        // Held with the score keeper, so a scene left within the second still pays it.
        int ticket = _ScorerManager?.HoldCredit(score) ?? 0;
        _heldTicket = ticket;
        yield return Wait.Seconds(1f);
        _ScorerManager?.PayCredit(ticket);
        _heldTicket = 0;
        if (_Manager != null) _Manager.targetSpawned -= 1;
    }

    private int _heldTicket;

    // A part taken away within its second (a head going with its body) is still paid for.
    protected override void OnRemoved()
    {
        if (_heldTicket != 0) _ScorerManager?.PayCredit(_heldTicket);
        _heldTicket = 0;
    }
}
