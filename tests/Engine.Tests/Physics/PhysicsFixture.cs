/*
 * Gives the physics tests a small world to build in and a component whose record they can assert
 * on. A test calls Box to place colliders, with or without a body, then Run to advance the shared
 * Runtime, and reads transforms or a PhysicsLog afterwards.
 */
using System.Numerics;

namespace SweetTrouble.Engine.Tests.Physics;

/// <summary>Builds small physics scenes and runs them at 60 frames a second.</summary>
internal sealed class PhysicsFixture
{
    public Runtime Rt { get; } = new();

    public SceneObject Box(string name, float x, float y, float w = 1, float h = 1, RigidbodyType2D? body = null, bool trigger = false)
    {
        var o = new SceneObject(name, Rt);
        o.Transform.Position = new Vector3(x, y, 0);
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = new Vector2(w, h);
        c.IsTrigger = trigger;
        // Without a body type no Rigidbody2D is added at all, which is not the same as a static
        // one: some tests depend on the difference.
        if (body is { } type) o.AddComponent<Rigidbody2D>().BodyType = type;
        return o;
    }

    public void Run(float seconds, Action? eachFrame = null)
    {
        // Rounded to whole frames, so 0.05 s is 3 frames and 0.1 s is 6.
        int frames = (int)MathF.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            // Runs before the step, so what it moves is already in place when that frame is
            // simulated.
            eachFrame?.Invoke();
            Rt.Step(1 / 60f);
        }
    }
}

/// <summary>Writes down the physics messages its object receives.</summary>
internal sealed class PhysicsLog : Component
{
    /// <summary>
    /// Kept in order of arrival, with a prefix that tells the kind of message and then the other
    /// object's name.
    /// </summary>
    public readonly List<string> Seen = new();
    void OnTriggerEnter2D(Collider2D other) => Seen.Add("enter " + other.Name);
    void OnTriggerExit2D(Collider2D other) => Seen.Add("exit " + other.Name);
    void OnCollisionEnter2D(Collision2D c) => Seen.Add("hit " + c.Collider.Name);
    void OnTriggerEnter(Collider other) => Seen.Add("enter3d " + other.Name);
    void OnTriggerExit(Collider other) => Seen.Add("exit3d " + other.Name);
}
