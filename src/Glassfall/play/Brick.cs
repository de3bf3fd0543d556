using Glassfall.Engine.Audio;
using Glassfall.Engine.Physics;
using Glassfall.Engine.Scenes;

namespace Glassfall.Play;

/// <summary>
/// A breakable block or plank. Whatever hits it deals damage from its own speed (ten per unit per second);
/// static scenery deals none. It breaks when its health is used up.
/// </summary>
public sealed class Brick : Component
{
    public float health = 70f;
    public AudioSource? audioSource;

    protected override void Awake() => audioSource = GameObject.GetComponent<AudioSource>();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.Rigidbody == null) return;
        var damage = collision.OtherVelocity.Length() * 10f;
        if (damage > 10f && SavedProgress.IsSoundOn(Engine.Store)) audioSource?.Play();
        health -= damage;
        if (health <= 0f) Destroy(GameObject);
    }
}
