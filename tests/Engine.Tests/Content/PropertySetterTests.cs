/*
 * Builds scenes from files that set properties of GuardedProbe, a component whose setters refuse
 * some values and count the writes they accept. One test checks that a setter's exception comes
 * out as a ContentException naming the file, line, type and property. The other checks that
 * accepted values pass through the setters and that writing null gives the type's default.
 */
using Hookline.Engine.Core;

namespace Hookline.Engine.Tests.Content;

/// <summary>Scene properties are written through their setters, whose faults become the file's.</summary>
public sealed class PropertySetterTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("Size: -1", "setting GuardedProbe.Size failed: a size is positive (Parameter 'value')")]
    [InlineData("Name: bad", "setting GuardedProbe.Name failed: 'bad' is taken")]
    public void A_setter_that_refuses_a_value_is_named_at_its_line(string fields, string fault)
    {
        // Doubled braces become single ones in the interpolated string. The probe stands on the
        // fourth line of the file, hence the ":4:" expected below.
        _content.Write("scenes/guarded.yaml", $"objects:\n  - name: Box\n    components:\n      - GuardedProbe: {{ {fields} }}\n");
        var scene = new Scene(new Runtime(new SceneCatalog(), new GameLog(toStandardOutput: false)), "probe", -1);

        ContentException thrown = Assert.Throws<ContentException>(() => _content.Library.BuildScene("guarded", scene));
        Assert.Equal($"content/scenes/guarded.yaml:4: {fault}", thrown.Message);
    }

    [Fact]
    public void Values_go_through_the_setter_and_null_writes_a_value_property_s_default()
    {
        _content.Write("scenes/guarded.yaml", "objects:\n  - name: Box\n    components:\n      - GuardedProbe: { Size: 3, Name: ok }\n");
        var scene = new Scene(new Runtime(new SceneCatalog(), new GameLog(toStandardOutput: false)), "probe", -1);
        _content.Library.BuildScene("guarded", scene);
        GuardedProbe probe = scene.Roots[0].GetComponent<GuardedProbe>()!;
        // Two accepted writes, one for each property, make Sets 2; a value stored without its
        // setter would leave the count short.
        Assert.Equal((3, "ok", 2), (probe.Size, probe.Name, probe.Sets));

        SceneFieldInfo size = ComponentTypeInfo.For(typeof(GuardedProbe)).FindField(nameof(GuardedProbe.Size))!;
        // An int cannot hold null, so null must arrive as 0, both on the probe and through the
        // field info's getter.
        size.SetValue(probe, null);
        Assert.Equal(0, probe.Size);
        Assert.Equal(0, size.GetValue(probe));
    }

    public sealed class GuardedProbe : Component
    {
        private int _size;
        private string _name = string.Empty;

        public int Sets { get; private set; }

        [SceneField]
        public int Size
        {
            get => _size;
            set
            {
                // The throw comes before the assignment and the count, so a refused value changes
                // neither. Zero has to pass, because the null write in the test above sets it.
                _size = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a size is positive");
                Sets++;
            }
        }

        [SceneField]
        public string Name
        {
            get => _name;
            set
            {
                // Not an argument fault: the setter's own failure must still reach the file's message.
                _name = value != "bad" ? value : throw new FormatException($"'{value}' is taken");
                Sets++;
            }
        }
    }
}
