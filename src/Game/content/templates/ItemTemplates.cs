/*
 * Builds the two small objects of the battle, the paint blob and the bullet, each a trigger on a
 * root with its visible parts below. The templates are registered on first read of their property,
 * and RegisterTemplates forces that for both. The bullet gets its size from Tuning and its first
 * speed and health from the default battle settings.
 */
using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>The paint blob and the bullet.</summary>
public static class ItemTemplates
{
    /// <summary>
    /// The cannons are given this name too, so the bullets and the guns that fire them agree on one
    /// pool.
    /// </summary>
    public const string BULLET_POOL = "Bullet";
    public const int BULLET_LAYER = 13;

    static Template s_Blob, s_Bullet;
    public static Template Blob => s_Blob ??= Templates.Register("Blob", BuildBlob);
    public static Template Bullet => s_Bullet ??= Templates.Register("Bullet", BuildBullet);

    public static readonly ItemTuning Tuning = new();

    internal static void RegisterTemplates()
    {
        _ = Blob;
        _ = Bullet;
    }

    static GameObject BuildBlob()
    {
        var root = new GameObject("Blob") { layer = CharacterTemplates.BLOB_LAYER };
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.3f;
        // The visible parts hang under Model, so squashing it leaves the trigger on the root at
        // its own size.
        var model = BattleLook.Empty("Model", root.transform, Vector3.Zero);
        // A dark rim under the drop keeps it apart from any voxel colour, pale yellow included.
        BattleLook.Part("Rim", model, PrimitiveType.Cylinder, BattleLook.BlobRim, new Vector3(0f, -0.13f, 0f), new Vector3(0.5f, 0.02f, 0.5f), shadows: false);
        var renderer = BattleLook.Part("Drop", model, PrimitiveType.Sphere, BattleLook.Blob, Vector3.Zero, new Vector3(0.4f, 0.35f, 0.4f));
        BattleLook.Part("Shine", model, PrimitiveType.Sphere, Materials.Get("BlobShine"), new Vector3(0.07f, 0.09f, 0.08f), new Vector3(0.09f, 0.07f, 0.09f), shadows: false);
        // Fetched by the same name the Shine part used, so these settings show on that part.
        var shine = Materials.Get("BlobShine");
        shine.color = new Color(1f, 1f, 1f, 1f);
        shine.shading = ShadingMode.Unlit;
        var blob = root.AddComponent<Blob>();
        blob.m_Renderer = renderer;
        blob.m_Model = model;
        blob.m_SquishPickEase = Ease.OutQuad;
        blob.m_SquishOnHeadEase = Ease.OutSine;
        // Blobs are knocked off piles all match long: the fall is part of the blob, off until a knock-off.
        root.AddComponent<KnockOffFall>().enabled = false;
        return root;
    }

    static GameObject BuildBullet()
    {
        var t = Tuning;
        var root = new GameObject("Bullet") { layer = BULLET_LAYER };
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = t.BulletRadius;
        var rb = root.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.mass = 0.1f;
        // A sphere is one unit across, so twice the radius makes the drawn ball fill its trigger:
        // 0.16 gives 0.32.
        var renderer = BattleLook.Part("Ball", root.transform, PrimitiveType.Sphere, BattleLook.Bullet, Vector3.Zero, Vector3.One * (t.BulletRadius * 2f), shadows: false);
        var trail = root.AddComponent<TrailRenderer>();
        trail.time = t.TrailTime;
        // 0.16 × 1.6 = 0.256, a little narrower than the ball, tapering to nothing at the end.
        trail.startWidth = t.BulletRadius * 1.6f;
        trail.endWidth = 0f;
        // Off at first, so moving the bullet into place draws no streak.
        trail.emitting = false;
        trail.sharedMaterial = BattleLook.Bullet;
        var bullet = root.AddComponent<Bullet>();
        bullet.m_PoolID = BULLET_POOL;
        bullet.m_RB = rb;
        bullet.m_MoveSpeed = BattleSettings.Default.BulletSpeed;
        bullet.m_BulletRenderer = renderer;
        bullet.m_Trail = trail;
        bullet.m_MaxHealth = BattleSettings.Default.VoxelsPerShot;
        return root;
    }
}

/// <summary>How the bullet looks; its speed and strength are battle values, set by the cannon that fires it.</summary>
public sealed class ItemTuning
{
    public float BulletRadius = 0.16f;
    public float TrailTime = 0.25f;
}
