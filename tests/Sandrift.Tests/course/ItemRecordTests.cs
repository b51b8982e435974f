/*
 * Checks the records that describe what to spawn: which fields a constructor fills, what new item
 * data and a new item start with, and how a random position offset is drawn. The constructor cases
 * share one table and one loop, so a further constructor needs just another row there. The offset
 * case depends on the shared Rng state and reseeds it before each of the two sequences it
 * compares.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Course;
using Sandrift.Engine;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Course;

public class ItemRecordTests : FlowFixture
{
    [Fact]
    public void Each_constructor_fills_only_its_own_fields()
    {
        var template = GameObject.CreateTemplate("Coin");
        var data = template.AddComponent<ItemData>();
        var option = new SpawnModifierOption { method = "SetStatic" };
        var at = new Vector3(1f, 2f, 3f);

        var records = new[]
        {
            (new ItemToSpawn(data, at, option, 0.5f), (object?)data, option, 0.5f),
            (new ItemToSpawn(template, at, option, 0.5f), template, option, 0.5f),
            (new ItemToSpawn(data, at), data, (SpawnModifierOption?)null, 0f),
            (new ItemToSpawn(template, at), template, null, 0f),
        };

        foreach (var (record, source, expectedOption, soften) in records)
        {
            Assert.Equal(at, record.position);
            Assert.Equal((1f, 2f, 3f), (record.x, record.y, record.z));
            // The source's type decides which reference must be set: a data row expects its
            // ItemData and a null prefab, a template row the reverse. With a null expected value,
            // Assert.Same passes only if the field is null too.
            Assert.Same(source is ItemData ? data : null, record.data);
            Assert.Same(source is GameObject ? template : null, record.prefab);
            Assert.Same(expectedOption, record.sequenceEventOption);
            Assert.Equal(soften, record.foregroundSoftenValue);
            Assert.False(record.notOrphan);
            Assert.False(record.dontExclude);
            Assert.Equal(new Quaternion(0f, 0f, 0f, 0f), record.rotation);
        }

        var moved = records[0].Item1;
        // Assigning rotation has to reach the four separate floats rx, ry, rz and rw, in that
        // order.
        moved.rotation = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f);
        Assert.Equal((0.1f, 0.2f, 0.3f, 0.9f), (moved.rx, moved.ry, moved.rz, moved.rw));
        // A value record: the copy in the table is untouched.
        Assert.Equal(0f, records[0].Item1.rw);
    }

    [Fact]
    public void Item_data_defaults_and_a_new_item_with_one_placement_rule()
    {
        var data = new GameObject("Rock").AddComponent<ItemData>();
        Assert.Equal((5, 0.5f), (data.initialPoolSize, data.foregroundProbability));
        Assert.Same(data.gameObject, data.prefab);
        var item = new Item();
        Assert.Equal("New Item", Assert.Single(item.placementRules).name);
    }

    [Fact]
    public void Without_the_foreground_the_offset_comes_from_position_with_no_extra_draw()
    {
        var data = new GameObject("Rock").AddComponent<ItemData>();
        data.position = new MinRangeVector3(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        data.foregroundPosition = new MinRangeVector3(new Vector3(100f, 100f, 100f), Vector3.Zero);
        // With probability 1 only the unset useForegroundPosition switch keeps the foreground
        // range out of the first comparison.
        data.foregroundProbability = 1f;

        // Both sequences start from seed 7. Two draws are compared because an extra draw inside
        // the first GetPositionOffset would shift the second value.
        Rng.InitState(7);
        var offsets = new[] { data.GetPositionOffset(), data.GetPositionOffset() };
        Rng.InitState(7);
        var direct = new[] { data.position.random, data.position.random };
        Assert.Equal(direct, offsets);

        data.useForegroundPosition = true;
        Assert.Equal(new Vector3(100f, 100f, 100f), data.GetPositionOffset());
        data.foregroundProbability = 0f;
        // X of position runs from 0 to 2, so 100 could come only from the foreground range.
        Assert.NotEqual(100f, data.GetPositionOffset().X);
    }
}
