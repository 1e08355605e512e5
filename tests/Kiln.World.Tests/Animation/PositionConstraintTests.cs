/*
 * Checks where a PositionConstraint puts its object after an Engine.Step, given weighted source
 * transforms, an overall weight and an offset. The constructor resets the engine and makes one
 * follower; tests add sources made by At and step once to apply them.
 */
using Kiln.Tests.Shared;
using KilnEngine.Animation;
using KilnEngine.World.Tests.Support;

namespace KilnEngine.World.Tests.Animation;

[Collection(WorldCollection.Name)]
public sealed class PositionConstraintTests
{
    private readonly PositionConstraint _constraint;

    public PositionConstraintTests()
    {
        FreshProcess.Reset();
        _constraint = new GameObject("follower").AddComponent<PositionConstraint>();
    }

    private static Transform At(float x, float y)
    {
        var t = new GameObject("source").transform;
        t.position = new Vector3(x, y, 0f);
        return t;
    }

    /// <summary>
    /// The target is the weighted mean of (0, 0) and (4, 2). Weights 3 and 1 give (4, 2) / 4 = (1,
    /// 0.5). An overall weight of 0.5 goes only half way from the origin to the mean (2, 1), which
    /// is also (1, 0.5).
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 2f, 1f)]
    [InlineData(3f, 1f, 1f, 1f, 0.5f)]
    [InlineData(1f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, 0.5f, 1f, 0.5f)]
    public void The_object_moves_to_the_weighted_sources_blended_by_the_weight(
        float weightA, float weightB, float weight, float x, float y)
    {
        _constraint.AddSource(new ConstraintSource { sourceTransform = At(0f, 0f), weight = weightA });
        _constraint.AddSource(new ConstraintSource { sourceTransform = At(4f, 2f), weight = weightB });
        _constraint.weight = weight;
        Engine.Step(0.02f);
        Assert.Equal(new Vector3(x, y, 0f), _constraint.transform.position);
    }

    [Fact]
    public void Sources_can_be_removed_from_the_top_down_and_replaced()
    {
        _constraint.AddSource(new ConstraintSource { sourceTransform = At(1f, 1f), weight = 1f });
        _constraint.AddSource(new ConstraintSource { sourceTransform = At(2f, 2f), weight = 1f });
        // Counts down because removing a source shifts the later ones, so the lower indices stay
        // valid.
        for (int i = _constraint.sourceCount - 1; i >= 0; i--)
        {
            _constraint.RemoveSource(i);
        }

        Assert.Equal(0, _constraint.sourceCount);
        // With no sources the object must stay where it was put, and not be pulled to the origin.
        _constraint.transform.position = new Vector3(9f, 9f, 0f);
        Engine.Step(0.02f);
        Assert.Equal(new Vector3(9f, 9f, 0f), _constraint.transform.position);

        _constraint.AddSource(new ConstraintSource { sourceTransform = At(-3f, 5f), weight = 1f });
        _constraint.translationOffset = new Vector3(0f, 1f, 0f);
        Engine.Step(0.02f);
        // The offset is added to the source position: (-3, 5) + (0, 1).
        Assert.Equal(new Vector3(-3f, 6f, 0f), _constraint.transform.position);

        _constraint.constraintActive = false;
        // Were the constraint still active, this move would take the object to (0, 1, 0).
        _constraint.GetSource(0).sourceTransform!.position = Vector3.zero;
        Engine.Step(0.02f);
        Assert.Equal(new Vector3(-3f, 6f, 0f), _constraint.transform.position);
    }
}
