using Hush.Game.Tests.Support;

namespace Hush.Game.Tests.WorldObjects;

[Collection(GameCollection.Name)]
public sealed class SightBlockingTests
{
    // A sight ray at chest height across each template: only the bush may stop it.
    [Theory]
    [InlineData("Prefabs/World/Bush", true)]
    [InlineData("Prefabs/Loot/Briefcase", false)]
    [InlineData("Prefabs/Loot/WeaponPickup", false)]
    [InlineData("Prefabs/Money", false)]
    [InlineData("Prefabs/World/Finish", false)]
    public void Only_bushes_stop_a_sight_ray_on_the_default_mask(string template, bool blocks)
    {
        using var w = new WorldFixture($$"""{ "template": "{{template}}", "name": "Thing", "position": [0, 0, 0] }""");
        if (template == "Prefabs/World/Finish") w.Get("Thing/Shield").SetActive(false);  // the shield is a wall until it drops
        w.Host.StepSeconds(0.3f);
        bool hit = Physics.RayCast(new Vector3(-3, 0.5f, 0), Vector3.UnitX, 6, Physics.DefaultRaycastMask, out var info)
                   && info.Collider.Entity.Name != "Ground";
        Assert.Equal(blocks, hit);
    }
}
