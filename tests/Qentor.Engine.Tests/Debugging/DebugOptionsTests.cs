/*
 * Checks the registry that lists objects whose properties can be edited at run time. Registering
 * an object yields an entry that joins the instance to a description of its type; the entry groups
 * properties by category and reads or writes them on that instance. The registry is static and
 * announces changes through an event, and a runtime reset empties it.
 */
namespace Qentor.Engine.Tests.Debugging;

public sealed class DebugOptionsTests : RuntimeTest
{
    /// <summary>
    /// Mixes editable properties with kinds that must be left out, so the grouping test can show
    /// both sides of the filter.
    /// </summary>
    private sealed class Tuning : ScriptableObject
    {
        private float rate = 1f;

        [Category("Firing")]
        [DisplayName("Shots per second")]
        public float Rate
        {
            get => rate;
            // A setter with its own rule shows that edits go through the property, not the field.
            set => rate = Math.Max(0f, value);
        }

        public int Untagged { get; set; }

        [Category("Firing")]
        public bool Auto { get; set; }

        [Category("Look")]
        public Vector3 Offset { get; set; }

        public int ReadOnly => 3;

        public int PrivateSetter { get; private set; }

        public static int Shared { get; set; }

        public int this[int i]
        {
            get => i;
            set { }
        }
    }

    [Fact]
    public void Register_ThenUnregister_ListsTheContainerOnce_AndRaisesChangedPerRealChange()
    {
        var tuning = new Tuning();
        int changes = 0;
        DebugOptions.Changed += OnChanged;
        try
        {
            var entry = DebugOptions.Register(tuning, "Gun");
            // A second registration returns the existing entry, keeps the title "Gun" and raises
            // no event, so the count below is still 1.
            Assert.Same(entry, DebugOptions.Register(tuning, "Gun again"));
            Assert.Single(DebugOptions.Containers);
            Assert.Equal("Gun", DebugOptions.Containers[0].Title);
            Assert.Equal(1, changes);

            Assert.True(DebugOptions.Unregister(tuning));
            Assert.False(DebugOptions.Unregister(tuning));
            // Entries are matched by instance: another object of the same type is not registered.
            Assert.False(DebugOptions.Unregister(new Tuning()));
            Assert.Empty(DebugOptions.Containers);
            Assert.False(DebugOptions.IsRegistered(tuning));
            // Two real changes, one add and one removal; the repeated and failed calls added
            // nothing.
            Assert.Equal(2, changes);
        }
        finally
        {
            // The event is static, so the handler is detached even when an assertion above throws.
            DebugOptions.Changed -= OnChanged;
        }

        void OnChanged() => changes++;
    }

    [Fact]
    public void Container_GroupsWritableProperties_ByCategory_UnderDisplayNames()
    {
        var entry = DebugOptions.Register(new Tuning(), "Gun");

        // Flattens each group to a name and one joined string, so that a single comparison covers
        // grouping, order and display names.
        var shape = entry.Categories.Select(c => (c.Name, string.Join(",", c.Properties.Select(p => p.DisplayName)))).ToArray();
        // Untagged properties fall under the container's title; read-only, private-setter, static,
        // indexer and the engine base's own Name are not editable here.
        Assert.Equal(new[] { ("Firing", "Shots per second,Auto"), ("Gun", "Untagged"), ("Look", "Offset") }, shape);
        var rate = entry.Description.Find("Rate")!;
        Assert.Equal(typeof(float), rate.Type);
        Assert.Equal("Firing", rate.Category);
        // The description leaves the category null; putting such a property under the title is
        // done by the entry, because a description is shared by type and titles belong to
        // instances.
        Assert.Null(entry.Description.Find("Untagged")!.Category);
        // Descriptions are cached, so asking for the same type gives the same object.
        Assert.Same(OptionsDescription.For(typeof(Tuning)), entry.Description);
    }

    private sealed class ShootButton : MonoBehaviour
    {
        public bool IsActiveShoot { get; set; }
    }

    [Fact]
    public void Component_ShowsOnlyWhatItsOwnClassDeclares()
    {
        var button = new GameObject("button").AddComponent<ShootButton>();
        var entry = DebugOptions.Register(button, "Shoot button");
        // Members inherited from the component base, such as Enabled, must not appear.
        Assert.Equal(new[] { "IsActiveShoot" }, entry.Description.Properties.Select(p => p.Name));
    }

    [Fact]
    public void SetValue_GoesThroughTheSetter_AndRefusesAValueOfTheWrongType()
    {
        var tuning = new Tuning();
        var entry = DebugOptions.Register(tuning, "Gun");
        var rate = entry.Description.Find("Rate")!;
        var offset = entry.Description.Find("Offset")!;

        entry.SetValue(rate, 4.5f);
        offset.SetValue(tuning, new Vector3(1, 2, 3));
        Assert.Equal(4.5f, tuning.Rate);
        Assert.Equal(new Vector3(1, 2, 3), entry.GetValue(offset));
        // The setter clamps with Math.Max, so -2 is stored as 0; a write to the backing field
        // would have kept -2.
        entry.SetValue(rate, -2f);
        Assert.Equal(0f, tuning.Rate);

        var wrong = Assert.Throws<ArgumentException>(() => entry.SetValue(rate, "fast"));
        Assert.Contains("Tuning.Rate", wrong.Message);
        // A float cannot hold null, so this is refused like a wrong type, and the value stays at 0
        // after both failures.
        Assert.Throws<ArgumentException>(() => entry.SetValue(rate, null));
        Assert.Equal(0f, tuning.Rate);
    }

    [Fact]
    public void RuntimeReset_EmptiesTheList()
    {
        DebugOptions.Register(new Tuning(), "Gun");
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        Assert.Empty(DebugOptions.Containers);
    }
}
