using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Track;

/// <summary>Which pose and prop a character shows (values as stored).</summary>
public enum AnimType
{
    Tube = 0,
    Swiming1 = 1,
    Swiming2 = 2,
    jet = 3,
    boat = 4,
    Surfer = 5,
    sBoat = 6,
}

/// <summary>
/// Prey on the track: bitten by the first shark that touches it, carried in its mouth, shrunk
/// away; a coin pops out and flies to the coin counter. Its model is the object's first child.
/// </summary>
public abstract class EatingObstaclesBase : Component
{
    public const float CoinSpeed = 20f;
    public const float ShrinkDelay = 1.5f;

    public Animator? animator;
    public Vector2 pointsValues;
    /// <summary>Starting local Euler angles, degrees.</summary>
    public Vector3 rot;
    public float time = 2f;
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public TextureMapData? textureMapData;
    public Collider? triggerCollider;
    public AnimType animType = AnimType.Swiming1;
    public SceneObject? jet;
    public SceneObject? tube;
    public SceneObject[] boat = Array.Empty<SceneObject>();
    public SceneObject? surfer;
    public SharkINFO? currentSharkINFO;
    public SceneObject? tempCoin;

    /// <summary>The model's running turn; an eaten character stops turning.</summary>
    protected TweenHandle turnTween;

    /// <summary>The visible model, child 0; turns rotate it while patrols move the object.</summary>
    protected Transform? Model => transform.ChildCount > 0 ? transform.GetChild(0) : null;

    protected override void Start() => SetUp();
    protected override void Update() => Tick();

    protected virtual void SetUp() { }

    protected virtual void Tick()
    {
        if (tempCoin != null && !tempCoin.IsDestroyPending) AddCoinUI();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        currentSharkINFO = other.GetComponent<SharkINFO>() ?? other.GetComponentInParent<SharkINFO>();
        OnTriggerEnterCalls();
    }

    /// <summary>The eating step; every kind switches the trigger off as part of it.</summary>
    public virtual void OnTriggerEnterCalls()
    {
        if (triggerCollider != null) triggerCollider.Enabled = false;
    }

    /// <summary>Moves the dropped coin one frame's step toward the coin counter.</summary>
    public virtual void AddCoinUI()
    {
        var coin = tempCoin;
        if (coin == null || coin.IsDestroyPending) return;
        var cash = UIManager.Instance?.inGameUI?.cashDisplayImag;
        var cam = CameraManager.Instance?.inGameCamera;
        if (cash == null || cam == null) return;
        var rect = cash.GetComponent<RectTransform>();
        var screen = rect != null ? rect.ScreenCenter : new Vector2(cash.Transform.Position.X, cash.Transform.Position.Y);
        var target = cam.ScreenToWorldPoint(screen.X, screen.Y, 10f);
        var pos = coin.Transform.Position;
        float step = CoinSpeed * Time.deltaTime;
        var delta = target - pos;
        float dist = delta.Length();
        coin.Transform.Position = dist <= step || dist < 1e-6f ? target : pos + delta / dist * step;
        if (coin.Transform.Position.X == target.X) { SceneObject.Destroy(coin); tempCoin = null; }
    }

    /// <summary>Picks one of the body textures for this character's own copy of its material.</summary>
    public virtual void SetRandomTexture()
    {
        var textures = textureMapData?.textures;
        if (textures == null || textures.Length == 0 || skinnedMeshRenderer == null) return;
        int i = Rand.Range(0, textures.Length);
        skinnedMeshRenderer.material?.SetTexture("_BaseMap", textures[i]);
    }

    /// <summary>Sets "SetAnimType" and shows the prop of that type.</summary>
    public virtual void SetStartAnim(int ID)
    {
        animator?.SetInteger("SetAnimType", ID);
        switch (ID)
        {
            case 0: tube?.SetActive(true); break;
            case 3: jet?.SetActive(true); break;
            case 4: foreach (var b in boat) b?.SetActive(true); break;
            case 5: surfer?.SetActive(true); break;
        }
    }

    /// <summary>Hands the character to the biting shark and drops a coin at the mouth.</summary>
    protected void BiteAndDropCoin()
    {
        var shark = currentSharkINFO;
        if (shark != null) SharkController.Instance?.OnSharkEatAttack(transform, shark);
        var manager = LevelManager.Instance;
        var trash = manager?.currenterLevelContainer?.trash;
        if (manager?.coinPF != null && trash != null && !trash.SceneObject.IsDestroyed)
        {
            tempCoin = manager.TakeDroppedCoin(trash);
            tempCoin.Transform.Position = transform.Position;
        }
        GameTrace.Emit("eaten", "kind", GetType().Name, "shark", shark?.sharkID ?? -1);
    }

    /// <summary>After 1.5 s of real time the character shrinks away over 1 s and is removed.</summary>
    protected void ShrinkAway()
    {
        PooledTweens.PooledDelayedCall(ShrinkDelay, static o => ((EatingObstaclesBase)o).Shrink(), this, realTime: true).SetLink(gameObject);
    }

    private void Shrink()
    {
        if (IsDestroyed || gameObject.IsDestroyPending) return;
        transform.PooledScaleTo(Vector3.Zero, 1f).SetEase(Ease.OutBack).SetLink(gameObject)
            .OnComplete(static o => SceneObject.Destroy((SceneObject)o), gameObject);
    }

    /// <summary>Steps 3 to 7 of the eating of the swimmers and of a fleeing diver, after the trigger went off.</summary>
    protected void EatSteps()
    {
        animator?.SetTrigger("Eat");
        turnTween.Kill();
        turnTween = default;
        if (Model is { } m) m.LocalEulerAngles = Vector3.Zero;
        BiteAndDropCoin();
        ShrinkAway();
    }
}
