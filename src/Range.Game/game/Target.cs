using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>The body of a man-shaped target: +8, tips over and goes 1.2 s after the hit.</summary>
public sealed class Target : HitPart
{
    /// <summary>Where the hit effect is placed.</summary>
    public SceneObject? FXSpawn;
    /// <summary>The part's own rigid body.</summary>
    public RigidBody? rigid;

    protected override void OnCreate()
    {
        FindCollaborators();
        rigid = Get<RigidBody>();
        if (rigid != null) rigid.FreezeRotation = true;
    }

    public override void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        if (hitPoints <= 0 && !broken && FXSpawn != null) PlaceSplash(FXSpawn.Transform.Position, FXSpawn.Transform.Rotation);
        mesh = Owner.GetInChildren<MeshShape>();
        if (mesh != null) mesh.Enabled = false;
        ScoreHit(8);
        if (rigid != null) rigid.FreezeRotation = false;
        DisableBoxCollider();
        RemoveLater(Owner, 1.2f);
    }
}

/// <summary>The head of a man-shaped target: +10; the whole target goes 1.2 s after the hit.</summary>
public sealed class TargetHead : HitPart
{
    /// <summary>Where the hit effect is placed.</summary>
    public SceneObject? FXSpawn;
    /// <summary>The whole target, removed on a hit.</summary>
    public SceneObject? Parent;

    protected override void OnCreate() => FindCollaborators();

    public override void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        if (hitPoints <= 0 && !broken && FXSpawn != null) PlaceSplash(FXSpawn.Transform.Position, FXSpawn.Transform.Rotation);
        if (mesh != null) mesh.Enabled = false;
        PlayHitSound();
        ScoreHit(10);
        DisableBoxCollider();
        if (Parent != null) RemoveLater(Parent, 1.2f);
    }
}

/// <summary>A penalty target (a hostage): -5 in red; the whole target goes 1.2 s after the hit.</summary>
public sealed class TargetMinus : HitPart
{
    /// <summary>Where the hit effect is placed.</summary>
    public SceneObject? FXSpawn;
    /// <summary>The whole target, removed on a hit.</summary>
    public SceneObject? Parent;

    protected override void OnCreate() => FindCollaborators();

    public override void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        if (hitPoints <= 0 && !broken && FXSpawn != null) PlaceSplash(FXSpawn.Transform.Position, FXSpawn.Transform.Rotation);
        if (mesh != null) mesh.Enabled = false;
        PlayHitSound();
        ScoreHit(-5, ColourPalettes.Current(Prefs).Penalty);
        DisableBoxCollider();
        if (Parent != null) RemoveLater(Parent, 1.2f);
    }
}

/// <summary>A bottle: breaks once its hit points run out, +8, and goes 2 s later.</summary>
public sealed class Bottle : HitPart
{
    /// <summary>The bottle's own particle system.</summary>
    public ParticleEffect? breakParticles;
    /// <summary>The bottle's own rigid body.</summary>
    public RigidBody? rigid;

    protected override void OnCreate()
    {
        FindCollaborators();
        breakParticles = Get<ParticleEffect>();
        rigid = Get<RigidBody>();
        if (rigid != null) rigid.FreezeRotation = true;
    }

    public override void ApplyDamage(float damage)
    {
        hitPoints -= damage;
        if (hitPoints > 0 || broken) return;
        if (breakParticles != null) PlaceSplash(Transform.Position, Quaternion.Identity);
        ScoreHit(8);
        PlayHitSound();
        mesh = Owner.GetInChildren<MeshShape>();
        if (mesh != null) mesh.Enabled = false;
        if (rigid != null) rigid.FreezeRotation = false;
        DisableBoxCollider();
        RemoveLater(Owner, 2f);
    }
}
