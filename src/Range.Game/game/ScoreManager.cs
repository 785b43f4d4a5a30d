using Range.Platform;

namespace Range.Game;

/// <summary>Keeps the player's earnings and the score figure, shows them and saves them under "HightScore".</summary>
public sealed class ScoreManager : Behaviour
{
    /// <summary>The earnings, stored under "HightScore".</summary>
    public static int score;
    /// <summary>The score figure: (earnings / 30) mod 100.</summary>
    public static int dollar;

    /// <summary>Shows the earnings.</summary>
    public TextLabel? scoreText;
    /// <summary>Shows the score figure.</summary>
    public TextLabel? dollarText;

    // Label cache: strings are rebuilt only when the value or the language changes.
    private int _shownScore = int.MinValue, _shownDollar = int.MinValue, _shownLang = int.MinValue;

    // Credits of hits still waiting out their second; paid early when the scene goes or the game closes.
    private readonly List<(int Ticket, int Points)> _waiting = new(32);
    private int _nextTicket;

    private Action? _payAtClose;

    protected override void OnCreate()
    {
        score = StoredKeys.HightScore.Get(Prefs, 0);
        // The game closing (quit, the window closed, SIGTERM) pays them too, before the last save (and after
        // the run's replay is finished: a playback ends without a close, so what the close pays is not in it).
        _payAtClose = PayWaitingCredits;
        Host.Closed += _payAtClose;
    }

    protected override void Tick() => UpdateScore();

    /// <summary>Adds to the earnings (a negative value lowers them), then refreshes.</summary>
    public void AddScore(int newScoreValue)
    {
        score = Changed(score, newScoreValue);
        UpdateScore();
    }

    /// <summary>Takes from the earnings, then refreshes.</summary>
    public void MinusScore(int newvalue)
    {
        score = Changed(score, -(long)newvalue);
        UpdateScore();
    }

    /// <summary>
    /// Earnings after a change, held at the ends of the int range: earnings edited up to the largest int
    /// stay there on the next hit instead of wrapping round to minus two billion.
    /// </summary>
    public static int Changed(int earnings, long change) => (int)Math.Clamp(earnings + change, int.MinValue, int.MaxValue);

    /// <summary>Recomputes the score figure, rewrites both labels and saves the earnings.</summary>
    public void UpdateScore()
    {
        dollar = score / 30 % 100;
        int lang = StoredKeys.Langauge.Get(Prefs, 0);
        if (lang is >= 0 and <= 3 && (lang != _shownLang || score != _shownScore || dollar != _shownDollar))
        {
            _shownLang = lang;
            _shownScore = score;
            _shownDollar = dollar;
            string s = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string d = dollar.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (scoreText != null) scoreText.Text = ScoreTexts.HudEarnings[lang] + s;
            if (dollarText != null) dollarText.Text = ScoreTexts.HudScore[lang] + d;
        }
        // PERF: an unchanged value is not written again (the store would box it); the flush still runs.
        if (!StoredKeys.HightScore.Exists(Prefs) || StoredKeys.HightScore.Get(Prefs, 0) != score) StoredKeys.HightScore.Set(Prefs, score);
        // Saved at once, written by a worker: a hit's frame does not wait for the disk.
        Prefs.FlushInBackground();
    }

    /// <summary>Holds a hit's credit until <see cref="PayCredit"/> (or the scene goes); returns its ticket.</summary>
    public int HoldCredit(int points)
    {
        int t = ++_nextTicket;
        _waiting.Add((t, points));
        return t;
    }

    /// <summary>Pays a held credit into the earnings; nothing when it was paid already.</summary>
    public void PayCredit(int ticket)
    {
        for (int i = 0; i < _waiting.Count; i++)
        {
            if (_waiting[i].Ticket != ticket) continue;
            int p = _waiting[i].Points;
            _waiting.RemoveAt(i);
            AddScore(p);
            return;
        }
    }

    /// <summary>Credits still waiting.</summary>
    public int WaitingCredits => _waiting.Count;

    /// <summary>Pays every credit still waiting (the scene is about to go).</summary>
    public void PayWaitingCredits()
    {
        while (_waiting.Count > 0)
        {
            int p = _waiting[0].Points;
            _waiting.RemoveAt(0);
            AddScore(p);
        }
    }

    protected override void OnRemoved()
    {
        PayWaitingCredits();
        if (_payAtClose != null) Host.Closed -= _payAtClose;
    }
}
