/*
 * Loops in a coroutine that waits, then creates a numbered Spark object as a child; each spark
 * destroys itself.
 */
using System.Collections;
using KilnEngine;

namespace Kiln.Player.Demo;

/// <summary>Every quarter second of game time, makes a spark under itself.</summary>
internal sealed class Spawner : Behaviour
{
    public float Interval = 0.25f;

    /// <summary>
    /// Incremented before the name is built, so the first is Spark1.
    /// </summary>
    private int _made;

    private IEnumerator OnStart()
    {
        while (true)
        {
            yield return new WaitForSeconds(Interval);
            var spark = new GameObject($"Spark{++_made}", typeof(Spark));
            spark.transform.SetParent(transform, keepWorld: false);
            Log.Info($"Spawner made {spark.Name} at frame {Time.frameCount}");
        }
    }
}
