using KilnEngine;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>A hop straight up and back down under gravity, capped at a height; it switches itself off when it lands.</summary>
public sealed class FlyAnim : Behaviour
{
    private const float ShortestDuration = 0.1f;

    public Vector3 startPos;
    public float duration = 1f;
    public float g = 9.8f;
    public float maxHeight = 2f;

    /// <summary>The vertical speed now, in units per second.</summary>
    public float speed;

    /// <summary>Setting it gives the launch speed of a hop that lands after that long (at least 0.1 s).</summary>
    public float Duration
    {
        get => duration;
        set
        {
            duration = Math.Max(value, ShortestDuration);
            speed = duration * g * 0.5f;
        }
    }

    void OnEnabled() => startPos = transform.position;

    void OnUpdate()
    {
        float dt = Time.deltaTime;
        transform.Translate(new Vector3(0f, speed * dt, 0f));
        Vector3 position = transform.position;
        if (position.y - startPos.y >= maxHeight)
        {
            transform.position = new Vector3(position.x, startPos.y + maxHeight, position.z);
            speed = 0f;
        }
        speed -= g * dt;
        position = transform.position;
        if (position.y < startPos.y)
        {
            transform.position = new Vector3(position.x, startPos.y, position.z);
            enabled = false;
        }
    }
}
#pragma warning restore IDE1006
