using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The player's knife: drawn in place of the rifle (weapon number 7, so the HUD hides the ammunition), a fire
/// press swings it, and the swing hurts the nearest enemy within <see cref="Reach"/> in front of the player
/// through its zone nearest the blade. Silent: it wakes no one, unlike a shot.
/// </summary>
public sealed class PlayerKnife : Behaviour
{
    /// <summary>Metres from the eyes the blade reaches.</summary>
    public const float Reach = 2.2f;
    /// <summary>Half the angle in front of the player, in degrees, that a swing covers.</summary>
    public const float HalfAngle = 50f;
    public const float SwingSeconds = 0.55f;
    /// <summary>A knife blow as a rifle zone hit: kills a default enemy.</summary>
    public float damage = HitRules.ZoneDamage;

    public bool Drawn { get; private set; }
    public int Swings { get; private set; }
    /// <summary>The enemy the last swing struck, if any.</summary>
    public Enemy? LastStruck { get; private set; }
    /// <summary>Game time of the last swing (the view model moves from it).</summary>
    public float LastSwingTime { get; private set; } = float.NegativeInfinity;

    GameObject? model;
    bool wasHeld;
    readonly Collider[] near = new Collider[48];

    static GameController Hub => GameController.Instance;

    FPSPlayer? Player => GetComponent<FPSPlayer>() ?? Hub.Player();
    InputControl? Controls => KitUtil.Live(Player?.Controls) ?? KitUtil.Live(Hub.inputContol);
    PlayerWeapons? Holder => Hub.P_Weapons as PlayerWeapons;

    /// <summary>Draws the knife (true) or the rifle again (false).</summary>
    public void Draw(bool knife)
    {
        var holder = Holder;
        if (knife == Drawn || holder == null) return;
        var player = Player;
        if (knife && (player == null || player.IsDead)) return;
        Drawn = knife;
        var controls = Controls;
        if (knife)
        {
            if (controls != null)
            {
                controls.Zoom(false);
                controls.CanShoot = false;
            }
            foreach (var w in holder.weaponOrder) if (w != null) w.gameObject.SetActive(false);
            holder.currentWeapon = PlayerWeapons.KnifeNumber;
            Model(holder.transform).SetActive(true);
            controls?.UpdateUIControlls();
        }
        else
        {
            if (model != null) model.SetActive(false);
            holder.SelectWeapon(holder.currentRifle >= 0 ? holder.currentRifle : 0);
        }
        Log.Debug(knife ? "Knife drawn" : "Rifle drawn");
    }

    public void Toggle() => Draw(!Drawn);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.K) && Hud() is { IsEnd: false } && Time.timeScale > 0f) Toggle();
        if (!Drawn) return;
        var controls = Controls;
        var player = Player;
        if (player == null || player.IsDead)
        {
            Draw(false);
            return;
        }
        // No scope on a knife.
        if (controls != null && controls.zoomHold) controls.Zoom(false);
        bool held = controls != null && controls.fireHold;
        if (held && !wasHeld && Time.time >= LastSwingTime + SwingSeconds) Swing();
        wasHeld = held;
        Animate();
    }

    static GameSceneController? Hud() => KitUtil.Live(Hub.GS_Controller);

    /// <summary>One swing: the nearest enemy in reach and in front takes the blow. Returns it, or null for a swing at the air.</summary>
    public Enemy? Swing()
    {
        var player = Player;
        if (!Drawn || player == null) return null;
        Swings++;
        LastSwingTime = Time.time;
        var eye = player.viewCamera != null ? player.viewCamera.transform : player.transform;
        var found = Nearest(eye.position, eye.forward);
        LastStruck = found?.Owner;
        Play(found != null ? "Impact" : "Whoosh");
        if (found == null) return null;
        found.ApplyDamage(damage, player.transform, false, InventoryType.Knife);
        Log.Info($"Knife hit: {found.Owner!.name}");
        return found.Owner;
    }

    DamageManager? Nearest(Vector3 eye, Vector3 forward)
    {
        int n = Physics.OverlapSphereNonAlloc(eye, Reach, near, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        var flat = MathX.Flat(forward);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        float cos = MathF.Cos(HalfAngle * MathX.Deg2Rad);
        DamageManager? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            if (near[i]?.GetComponent<DamageManager>() is not { Owner.IsAlive: true } zone) continue;
            var to = near[i].ClosestPoint(eye) - eye;
            float d = to.Length();
            var toFlat = MathX.Flat(to);
            // Right against the player counts whatever the angle; otherwise it must lie in front.
            if (d > 0.3f && toFlat.LengthSquared() > 1e-6f && Vector3.Dot(Vector3.Normalize(toFlat), flat) < cos) continue;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = zone;
            }
        }
        return best;
    }

    void Play(string clip)
    {
        var c = GameSounds.Clip(clip);
        var sounds = SoundController.Instance;
        if (c != null && sounds != null && sounds.soundSource != null) sounds.soundSource.PlayOneShot(c);
    }

    /// <summary>The blade in view: held low at the right, thrust forward and back on a swing.</summary>
    GameObject Model(Transform holder)
    {
        if (model != null) return model;
        model = new GameObject("Knife", holder) { layer = KitLayers.ViewModel };
        var steel = new Material(Color.Hex("#c4c8cc"), ShaderKind.Lit, "Knife blade");
        var grip = new Material(Color.Hex("#2b2420"), ShaderKind.Lit, "Knife grip");
        Part(model.transform, "Blade", MeshBuilder.Box(0.012f, 0.035f, 0.2f), steel, new Vector3(0, 0.006f, 0.14f));
        Part(model.transform, "Tip", MeshBuilder.Box(0.011f, 0.022f, 0.04f), steel, new Vector3(0, 0.012f, 0.255f));
        Part(model.transform, "Guard", MeshBuilder.Box(0.03f, 0.07f, 0.012f), grip, new Vector3(0, 0, 0.035f));
        Part(model.transform, "Grip", MeshBuilder.Box(0.026f, 0.032f, 0.12f), grip, new Vector3(0, -0.004f, -0.03f));
        model.transform.localPosition = RestPosition;
        model.transform.localRotation = RestRotation;
        return model;
    }

    static readonly Vector3 RestPosition = new(0.02f, -0.02f, 0.05f);
    static readonly Quaternion RestRotation = MathX.FromEuler(-12f, -18f, -25f);

    static void Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name, parent) { layer = KitLayers.ViewModel };
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    void Animate()
    {
        if (model == null) return;
        float k = Math.Clamp((Time.time - LastSwingTime) / SwingSeconds, 0f, 1f);
        // Out fast, back slower.
        float thrust = k < 0.3f ? MathX.SmoothStep(0f, 1f, k / 0.3f) : 1f - MathX.SmoothStep(0f, 1f, (k - 0.3f) / 0.7f);
        model.transform.localPosition = RestPosition + new Vector3(-0.09f, 0.05f, 0.2f) * thrust;
        model.transform.localRotation = RestRotation * MathX.FromEuler(-20f * thrust, 28f * thrust, 0);
    }
}
