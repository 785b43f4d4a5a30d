using Range.Platform;

namespace Range.Game;

/// <summary>A bullseye: scores by ring ("Green" 10, "Yellow" 8, "Red" 6), can be hit again and again.</summary>
public sealed class Bulleye : Behaviour
{
    /// <summary>Damage taken before <see cref="ApplyDamage"/> removes it.</summary>
    public float hitPoints = 900f;
    /// <summary>Played when <see cref="ApplyDamage"/> removes it.</summary>
    public ParticleEffect? breakParticles;
    /// <summary>Own placement, taken by <see cref="ApplyDamage"/>.</summary>
    public Placement? myTransform;
    /// <summary>Own rigid body, taken by <see cref="ApplyDamage"/>.</summary>
    public RigidBody? rigid;
    /// <summary>The score pop-up label.</summary>
    public TextLabel? scoreText;
    /// <summary>The first score keeper of the scene.</summary>
    public ScoreManager? scoreManager;
    /// <summary>The first level controller of the scene; receives the ring points.</summary>
    public GameManager? BullyesScore;
    /// <summary>Points of the latest ring hit.</summary>
    public int scores;
    /// <summary>Played once on a green-ring hit.</summary>
    public AudioClip? GreatShort;
    /// <summary>Found on the first frame tick; used for the label lookup.</summary>
    public GameManager? gameManager;

    /// <summary>Ring hits so far (for the autoplay and tests).</summary>
    public int RingHits { get; private set; }

    /// <summary>Game time at which the board appeared (its creation).</summary>
    public double AppearedAt { get; private set; } = double.NaN;

    protected override void OnCreate()
    {
        AppearedAt = Time.Time;
        scoreManager = FindFirst<ScoreManager>();
        BullyesScore = FindFirst<GameManager>();
    }

    protected override void Tick()
    {
        if (scoreText != null) return;
        gameManager ??= FindFirst<GameManager>();
        if (gameManager?.GamePlay != null && gameManager.GamePlay.ActiveInScene)
            scoreText = FindObject("AddScore")?.Get<TextLabel>();
    }

    /// <summary>A hit on the green ring.</summary>
    public void GreenHit() => Ring(10, new Colour(60, 220, 90), "+10", chime: true);
    /// <summary>A hit on the yellow ring.</summary>
    public void YellowHit() => Ring(8, Colour.Yellow, "+8", chime: false);
    /// <summary>A hit on the red ring.</summary>
    public void RedHit() => Ring(6, Colour.Red, "+6", chime: false);

    private void Ring(int points, Colour colour, string text, bool chime)
    {
        if (scoreText != null)
        {
            scoreText.Owner.GetInParent<Animator>()?.SetTrigger("Score");
            scoreText.Colour = colour;
            scoreText.Text = text;
        }
        scores = points;
        if (BullyesScore != null) BullyesScore.BullEyeScore += points;
        if (chime && GreatShort != null) Get<AudioSource>()?.PlayOneShot(GreatShort);
        RingHits++;
        StartRoutine(dowait());
    }

    /// <summary>Waits 1 s of game time, then credits this hit's own points.</summary>
    public IEnumerator<Wait> dowait()
    {
        // Each hit keeps its own points: a green then a red within the second credit 10 and 6.
        int ticket = scoreManager?.HoldCredit(scores) ?? 0;
        yield return Wait.Seconds(1f);
        scoreManager?.PayCredit(ticket);
    }

    /// <summary>Damage to the whole bullseye; removes it once its hit points run out. Awards nothing.</summary>
    public void ApplyDamage(float damage)
    {
        myTransform ??= Transform;
        rigid ??= Get<RigidBody>();
        hitPoints -= damage;
        if (hitPoints > 0) return;
        breakParticles?.Play();
        var src = Get<AudioSource>();
        if (src != null)
        {
            float ts = Time.TimeScale;
            src.Pitch = Random.Range(0.95f * ts, ts);
            src.Play();
        }
        if (rigid != null) rigid.FreezeRotation = false;
        var c = Get<Collider>();
        if (c != null && c.Shape == ColliderShape.Box) c.Enabled = false;
        RemoveLater(Owner, 2f);
    }
}
