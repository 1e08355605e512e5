using KilnEngine;

#pragma warning disable IDE1006 // the scripts' own names
/// <summary>A slide along the object's own x axis over a distance, kept within two world x bounds; it switches itself off when the distance is covered.</summary>
public sealed class MoveAnim : Behaviour
{
    private const float ShortestDuration = 0.1f;

    public float minX;
    public float maxX = 8f;

    /// <summary>The signed distance still to go.</summary>
    public float dis;
    public float duration;

    /// <summary>Signed units per second.</summary>
    public float speed;

    public void SetMove(float dis, float duration)
    {
        this.dis = dis;
        this.duration = Math.Max(duration, ShortestDuration);
        speed = dis / this.duration;
    }

    void OnUpdate()
    {
        float step = speed * Time.deltaTime;
        transform.Translate(new Vector3(step, 0f, 0f));
        Vector3 position = transform.position;
        float x = position.x < minX ? minX : position.x > maxX ? maxX : position.x;
        transform.position = new Vector3(x, position.y, position.z);
        dis -= step;
        if (dis * speed < 0f)
        {
            enabled = false;
        }
    }
}
#pragma warning restore IDE1006
