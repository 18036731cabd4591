using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Pack;

/// <summary>A display shark of the shop scenes: turns on the spot and now and then plays an idle.</summary>
public class SharkUIController : Component
{
    public Animator? animator;
    /// <summary>Seconds per full turn.</summary>
    public float rotSpeed = 8f;
    private int RandomValueAnim;

    /// <summary>The idle animation chosen last (1 to 4; 0 before the first).</summary>
    public int LastIdle => RandomValueAnim;

    protected override void Start()
    {
        transform.LocalRotateTo(new Vector3(0, 360, 0), rotSpeed, RotateMode.Euler)
            .SetEase(Ease.Linear).SetLoops(-1).SetLink(gameObject);
        StartCoroutine(Idle());
    }

    private IEnumerator<Wait> Idle()
    {
        while (true)
        {
            yield return Wait.Seconds(2f);
            RandomValueAnim = Rand.Range(1, 5);
            animator?.SetInteger("RandomValue", RandomValueAnim);
            yield return Wait.Seconds(0.1f);
            animator?.SetInteger("RandomValue", 0);
            yield return Wait.Seconds(1f);
        }
    }
}
