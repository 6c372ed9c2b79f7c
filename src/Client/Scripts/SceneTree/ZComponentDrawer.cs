/*
 * Draws one component's public properties as name and value rows, read through reflection and
 * cloned from scene templates. SetData only stores the component; UpdateDrawComponent then builds
 * the rows, so it has to come second. Each value passes through NewContainer for a holder and
 * GetPropertyInput for the rows inside it, and a missing template means that nothing is drawn
 * rather than an exception. Rows are a snapshot: values are not read again later, and a further
 * UpdateDrawComponent call adds rows beside the existing ones.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.UI;

/// <summary>One component's section of an inspector window: a header and a foldable list of its public properties.</summary>
public class ZComponentDrawer : Component
{
    // Read once per type: the public instance properties in reflection order, the skipped ones left out.
    private static readonly Dictionary<Type, PropertyInfo[]> s_properties = [];

#pragma warning disable CA1051, IDE1006 // Scene data.
    public Component? drawComponent;
    public RectTransform? propertyContain;
    public ZPropertyInput? propertyInput;
    public SceneObject? componentDetailObj;
    public SceneObject? componentNameObj;
    public Button? btnExpandDetail;
    public Text? componentName;
#pragma warning restore CA1051, IDE1006

    public void SetData(Component? component) => drawComponent = component;

    /// <summary>Header with the type name; the folded list: a non-root canvas's four sorting rows, else every readable property.</summary>
    public void UpdateDrawComponent()
    {
        if (!drawComponent.Exists())
        {
            return;
        }

        componentNameObj?.SetActive(true);
        // The section starts folded; the rows below are still built at once, so expanding only
        // switches visibility.
        componentDetailObj?.SetActive(false);
        var type = drawComponent!.GetType();
        if (componentName.Exists())
        {
            componentName!.TextValue = type.Name;
        }

        // The exact name test sends a type derived from Canvas to the general loop, as it does a
        // root canvas.
        if (type.Name == "Canvas" && drawComponent is Canvas { IsRootCanvas: false } canvas)
        {
            DrawProperty("pixelPerfect", canvas.PixelPerfect.ToString());
            DrawProperty("overrideSorting", canvas.OverrideSorting.ToString());
            DrawProperty("sorttingLayer", canvas.SortingLayerName);
            DrawProperty("sortingOrder", canvas.SortingOrder.ToString(CultureInfo.CurrentCulture));
            return;
        }

        foreach (var property in PropertiesOf(type))
        {
            object? value;
            try
            {
                // This runs the getter's own code, so any side effect it has happens while
                // drawing.
                value = property.GetValue(drawComponent);
            }
#pragma warning disable CA1031 // A getter that throws shows as such; the others still draw.
            catch (Exception)
#pragma warning restore CA1031
            {
                DrawProperty(property.Name, "<error>");
                continue;
            }

            // The declared type picks the case: a Vector3 held in a property declared as object,
            // or as a nullable Vector3, falls to default and takes one row.
            switch (property.PropertyType.Name)
            {
                case "Vector3" when value is Vector3 v3:
                    DrawVector3Property(property.Name, v3.X, v3.Y, v3.Z);
                    break;
                case "Vector2" when value is Vector2 v2:
                    DrawVector2Property(property.Name, v2.X, v2.Y);
                    break;
                default:
                    DrawProperty(property.Name, value is null ? "null" : Convert.ToString(value, CultureInfo.CurrentCulture) ?? "null");
                    break;
            }
        }
    }

    public void DrawProperty(string name, string value) => GetPropertyInput(NewContainer())?.SetData(name, value);

    public void DrawVector3Property(string name, float x, float y, float z)
    {
        // One container holds all three rows: "pos" with (1, 2, 3) becomes pos.x 1, pos.y 2 and
        // pos.z 3 side by side in the hierarchy.
        var container = NewContainer();
        GetPropertyInput(container)?.SetData(name + ".x", x.ToString(CultureInfo.CurrentCulture));
        GetPropertyInput(container)?.SetData(name + ".y", y.ToString(CultureInfo.CurrentCulture));
        GetPropertyInput(container)?.SetData(name + ".z", z.ToString(CultureInfo.CurrentCulture));
    }

    public void DrawVector2Property(string name, float x, float y)
    {
        var container = NewContainer();
        GetPropertyInput(container)?.SetData(name + ".x", x.ToString(CultureInfo.CurrentCulture));
        GetPropertyInput(container)?.SetData(name + ".y", y.ToString(CultureInfo.CurrentCulture));
    }

    /// <summary>A new property row under <paramref name="container"/>.</summary>
    public ZPropertyInput? GetPropertyInput(Transform? container) =>
        propertyInput.Exists() ? ZPropertyInput.Place(EngineObject.Instantiate(propertyInput!), container) : null;

    /// <summary>
    /// ActiveSelf is read at click time, so the toggle follows the list's real state even if other
    /// code changed it.
    /// </summary>
    protected override void OnFirstFrame() =>
        btnExpandDetail?.OnClick.AddListener(() => componentDetailObj?.SetActive(!componentDetailObj.ActiveSelf));

    private static PropertyInfo[] PropertiesOf(Type type)
    {
        if (!s_properties.TryGetValue(type, out var found))
        {
            // Indexers are left out because GetValue is called without index arguments. The
            // "Component" test matches the declared type's exact name, so properties of derived
            // component types stay in.
            found = [.. type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(static p =>
                p.CanRead && p.GetIndexParameters().Length == 0
                && p.Name is not ("rigidbody" or "rigidbody2D")
                && p.PropertyType.Name != "Component")];
            // The cached array itself is returned to later callers of every section, so it must
            // not be modified.
            s_properties[type] = found;
        }

        return found;
    }

    private RectTransform? NewContainer() =>
        propertyContain.Exists() ? ZPropertyInput.Place(EngineObject.Instantiate(propertyContain!), componentDetailObj?.Transform) : null;
}
