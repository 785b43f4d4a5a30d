using Range.Platform;

namespace Range.Game;

/// <summary>
/// Soldier scenery around the range: finds the stand positions and patrol points, shows the level's
/// vehicles, keeps the kill counter, and every 10 s of play places one standing and one patrolling
/// soldier until the level's number is reached.
/// </summary>
public sealed class CommandoManager : Behaviour
{
    /// <summary>Soldiers killed.</summary>
    public static int totaKilled;

    /// <summary>When 1 at creation the default set-up is applied first.</summary>
    public int demoint = 1;
    public SceneObject?[] StandingSpawn = new SceneObject?[10];
    public Template? SoldierStanding;
    public SceneObject?[] SoldierSpawn = new SceneObject?[3];
    public Template? SoldierPatroling;
    public SceneObject? Tank;
    public SceneObject? HeliCopterPAtroling;
    public SceneObject? CommandoHeliCompter;
    public int totalPatrol;
    public int totalStanging;
    public int totalEnemy;
    public int total;
    public TextLabel? totalEnemyText;
    public int spawnedSoldier;
    public float counter;

    private int _shownKilled = -1;
    private int _shownEnemy = -1;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        totaKilled = 0;
        for (int i = 0; i < StandingSpawn.Length; i++) StandingSpawn[i] = FindObject("Standposition" + (i + 1));
        SoldierStanding = Host.Templates.Load("StandingSoldier");
        for (int i = 0; i < SoldierSpawn.Length; i++) SoldierSpawn[i] = FindObject("SoldierSpawn" + (i + 1));
        SoldierPatroling = Host.Templates.Load("SoldierPatroling");
        HeliCopterPAtroling?.SetActive(false);
        if (demoint == 1)
        {
            totalPatrol = totalStanging = 7;
            totalEnemy = 21;
            HeliCopterPAtroling?.SetActive(true);
        }
        ApplyLevel(MenuManager.LevelNo);
    }

    private void ApplyLevel(int level)
    {
        // The level's soldiers and vehicles; a level without its own keeps the scene's (and the default set-up's).
        if (Levels.ByNumber(level)?.Soldiers is not { } r)
        {
            total = totalPatrol + totalStanging;
            return;
        }
        totalPatrol = totalStanging = r.Each;
        Tank?.SetActive(r.Tank);
        HeliCopterPAtroling?.SetActive(r.PatrolHelicopter);
        CommandoHeliCompter?.SetActive(r.CommandoHelicopter);
        totalEnemy = r.Shown;
        total = r.Limit;
    }

    /// <inheritdoc/>
    protected override void Tick()
    {
        WriteCounter();
        if (spawnedSoldier > total) return;
        counter += Time.DeltaTime;
        if (counter > 10)
        {
            StandingSoldiers();
            SoldierSwaping();
            counter = 0;
        }
    }

    private void WriteCounter()
    {
        if (totalEnemyText == null) return;
        // PERF: the text is rebuilt only when a figure changes.
        if (_shownKilled == totaKilled && _shownEnemy == totalEnemy) return;
        _shownKilled = totaKilled;
        _shownEnemy = totalEnemy;
        totalEnemyText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} / {1}", totaKilled, totalEnemy);
    }

    /// <summary>Places one standing soldier at a random stand position.</summary>
    public void StandingSoldiers() => PlaceAt(StandingSpawn, SoldierStanding);

    /// <summary>Places one patrolling soldier at a random patrol point.</summary>
    public void SoldierSwaping() => PlaceAt(SoldierSpawn, SoldierPatroling);

    private void PlaceAt(SceneObject?[] points, Template? template)
    {
        int j = Random.Range(0, points.Length);
        var at = points.Length > 0 ? points[j] : null;
        // A position missing from the scene is skipped rather than placing at the origin.
        if (at == null || template == null) return;
        Place(template, at.Transform.Position, at.Transform.Rotation);
        spawnedSoldier++;
    }
}
