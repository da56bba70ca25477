using System.Globalization;
using System.Reflection;
using Pelko.Engine.Core;

namespace Pelko.Engine.UI;

/// <summary>
/// A control's action as scene data: call the public method <see cref="method"/> of a component on
/// <see cref="target"/> (of the type named <see cref="component"/>, or the first that has such a method), with
/// <see cref="argument"/> when one is given, or with the control's own value (a scrollbar's position).
/// </summary>
public sealed class UIBinding
{
    public SceneObject? target;
    public string? component;
    public string method = "";
    public string? argument;

    public bool IsSet => target is not null && method.Length > 0;

    /// <summary>Calls the bound method; a fault is logged, never thrown into the UI loop.</summary>
    public void Invoke(Log log, object? value = null)
    {
        if (!IsSet) return;
        if (target!.IsDestroyed)
        {
            log.Error($"control action {method}: its target is destroyed");
            return;
        }
        var hasArgument = argument is not null || value is not null;
        foreach (var c in target.Components)
        {
            if (c.IsDestroyed || (component is not null && c.GetType().Name != component && c.GetType().FullName != component)) continue;
            var m = c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .FirstOrDefault(x => x.Name == method && x.GetParameters().Length == (hasArgument ? 1 : 0));
            if (m is null) continue;
            object?[]? args = null;
            if (hasArgument)
            {
                var parameter = m.GetParameters()[0].ParameterType;
                if (!TryConvert(argument is not null ? argument : value, parameter, out var converted))
                {
                    log.Error($"control action {c.GetType().Name}.{method}: '{argument ?? value}' is not a {parameter.Name}");
                    return;
                }
                args = [converted];
            }
            try { m.Invoke(c, args); }
            catch (TargetInvocationException e) { log.Error($"control action {c.GetType().Name}.{method} on {target.Path} failed: {Lifecycle.Describe(e)}"); }
            return;
        }
        log.Error($"control action: no public {method}({(hasArgument ? "value" : "")}) on {target.Path}{(component is null ? "" : $" [{component}]")}");
    }

    private static bool TryConvert(object? value, Type type, out object? converted)
    {
        converted = null;
        if (value is null) return !type.IsValueType;
        if (type.IsInstanceOfType(value)) { converted = value; return true; }
        var text = System.Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        if (type == typeof(string)) { converted = text; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) { converted = i; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) { converted = f; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out var b)) { converted = b; return true; }
        if (type.IsEnum && Enum.TryParse(type, text, out var e)) { converted = e; return true; }
        return false;
    }
}
