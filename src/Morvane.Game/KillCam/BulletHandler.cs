using System.Collections;
using Morvane.Engine;

namespace Morvane.AI;

/// <summary>
/// A plain projectile that flies straight along its forward direction, speeding up by <see cref="speedMult"/>
/// each physics step until it reaches <see cref="maxSpeed"/>, and hides itself on any contact or after
/// <see cref="life"/> seconds.
/// </summary>
public sealed class BulletHandler : Behaviour
{
    /// <summary>Current speed (0 to 500 in the editor).</summary>
    public float speed = 80f;
    public float maxSpeed = 300f;
    public float speedMult = 1f;
    /// <summary>Seconds before the projectile hides itself.</summary>
    public float life = 5f;

    Rigidbody? body;
    FPSPlayer? player;

    public FPSPlayer? Player => player;

    Coroutine? hiding;

    protected override void OnEnable()
    {
        if (hiding != null) StopCoroutine(hiding);
        hiding = StartCoroutine(HideAfter(life));
    }

    IEnumerator HideAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        hiding = null;
        Hide();
    }

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        player = GameController.Instance.Player() ?? FindObjectOfType<FPSPlayer>();
    }

    protected override void FixedUpdate()
    {
        if (speed < maxSpeed) speed *= speedMult;
        if (body != null) body.velocity = transform.forward * speed;
    }

    protected override void OnTriggerEnter(Collider other) => Hide();

    public void Hide() => gameObject.SetActive(false);
}
