/*
 * Checks 3D ray casts and layer masks. The constructor resets the engine before each test, Place
 * puts a collider of default size into the world, and the tests cast the shared ray Forward, which
 * runs along z from z = -10. Expected distances are therefore the z of the surface met plus 10.
 */
using Kiln.Tests.Shared;
using KilnEngine.Physics3D;
using KilnEngine.World.Tests.Support;

namespace KilnEngine.World.Tests.Physics3D;

[Collection(WorldCollection.Name)]
public sealed class RaycastTests
{
    public RaycastTests() => FreshProcess.Reset();

    static T Place<T>(string name, Vector3 position, int layer = 0)
        where T : Collider
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        return go.AddComponent<T>();
    }

    static readonly Ray Forward = new(new Vector3(0, 0, -10), Vector3.forward);

    [Fact]
    public void The_nearest_collider_on_the_ray_is_hit_at_its_surface()
    {
        var far = Place<BoxCollider>("Far", new Vector3(0, 0, 5));
        var near = Place<SphereCollider>("Near", new Vector3(0, 0, 0));
        near.radius = 2;
        Place<BoxCollider>("Aside", new Vector3(5, 0, -5));

        Assert.True(Physics.Raycast(Forward, out RaycastHit hit));
        Assert.Same(near, hit.collider);
        // The sphere's surface is at z = -2, so 8 away. With the sphere disabled, the ray reaches
        // the far box's face at 4.5, which is 14.5 away.
        Assert.Equal(8f, hit.distance, 4);
        Assert.Equal(new Vector3(0, 0, -2), hit.point);

        Assert.True(Physics.Raycast(Forward, out hit, 100, 1 << 0) && hit.gameObject == near.gameObject);
        near.enabled = false;
        Assert.True(Physics.Raycast(Forward, out hit));
        Assert.Same(far, hit.collider);
        Assert.Equal(14.5f, hit.distance, 4);
    }

    [Fact]
    public void The_mask_the_length_and_the_transform_decide_what_is_met()
    {
        var box = Place<BoxCollider>("Crate", new Vector3(0, 0, 0), layer: 8);
        Assert.False(Physics.Raycast(Forward, out _, float.MaxValue, 0));
        Assert.False(Physics.Raycast(Forward, out _, float.MaxValue, LayerMask.GetMask("UI")));
        Assert.True(Physics.Raycast(Forward, out _, float.MaxValue, new LayerMask(1 << 8)));
        // The box's face is at z = -0.5, 9.5 away, so a length of 9 ends before it.
        Assert.False(Physics.Raycast(Forward, out _, 9f));

        box.transform.localScale = new Vector3(1, 1, 4);
        Assert.True(Physics.Raycast(Forward, out RaycastHit hit));
        Assert.Equal(8f, hit.distance, 4);
        box.transform.rotation = Quaternion.Euler(0, 90, 0);
        // Turned about y, the long side lies along x and spans -0.2 to 3.8, so it covers the ray
        // at x = 0. The depth is 1 again, hence 9.5. Unturned, the box would span 1.3 to 2.3 and
        // be missed.
        box.transform.position = new Vector3(1.8f, 0, 0);
        Assert.True(Physics.Raycast(Forward, out hit), "the turned box reaches 2 units to each side");
        Assert.Equal(9.5f, hit.distance, 3);
    }

    [Fact]
    public void A_layer_mask_is_a_set_of_layer_bits()
    {
        LayerMask mask = LayerMask.GetMask("Default", "UI");
        Assert.Equal((1 << 0) | (1 << 5), (int)mask);
        // Layer 40 lies beyond the 32 bits of the mask and must simply count as not contained.
        Assert.True(mask.Contains(5) && !mask.Contains(4) && !mask.Contains(40));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
    }
}
