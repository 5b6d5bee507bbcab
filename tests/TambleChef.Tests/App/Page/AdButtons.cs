using System.Reflection;
using System.Reflection.Emit;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Widgets;

namespace TambleChef.Tests.App.Page;

/// <summary>
/// Which buttons play a video ad: those whose tap reaches the ad service's <c>ShowVideoReward</c>, read from the
/// game's own code (the tap's listeners and what they call in the game, a few calls deep).
/// </summary>
internal static class AdButtons
{
    const int Depth = 4;
    static readonly Assembly Game = typeof(TambleChef.Game.Shop.AdsController).Assembly;
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);
    static readonly Dictionary<MethodBase, (bool Reaches, int Depth)> Known = new();
    static readonly FieldInfo Listeners = typeof(Button).GetField("clickListeners", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static IEnumerable<Action> ListenersOf(Button button) => (List<Action>)Listeners.GetValue(button)!;

    /// <summary>
    /// Whether the button's tap plays an ad: through a listener it holds, or one its controller gives it when it
    /// wakes (a template's button gets its listener only in the copy).
    /// </summary>
    public static bool PlaysAnAd(Button button) =>
        ListenersOf(button).Any(l => Reaches(l.Method, Depth)) || WiredToAnAd(button);

    static bool WiredToAnAd(Button button)
    {
        for (var t = button.Transform; t is not null; t = t.Parent)
            foreach (var component in t.GameObject.GetComponents<Component>())
                foreach (var field in AdFields(component.GetType()))
                    if (ReferenceEquals(field.GetValue(component), button))
                        return true;
        return false;
    }

    static readonly Dictionary<Type, FieldInfo[]> FieldsByType = new();

    /// <summary>The Button fields a controller gives an ad-playing listener in its own code (field, then AddListener of a method that plays the ad).</summary>
    static FieldInfo[] AdFields(Type type)
    {
        lock (FieldsByType)
            if (FieldsByType.TryGetValue(type, out var known)) return known;
        var found = new HashSet<FieldInfo>();
        if (type.Assembly == Game)
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                FieldInfo? lastButton = null;
                MethodBase? lastTarget = null;
                foreach (var (op, operand) in Instructions(method))
                {
                    if (operand is FieldInfo { FieldType: var ft } f && ft == typeof(Button)) lastButton = f;
                    else if (op == OpCodes.Ldftn && operand is MethodBase target) lastTarget = target;
                    else if (operand is MethodBase { Name: "AddListener" } && lastButton is not null && lastTarget is not null)
                    {
                        if (Reaches(lastTarget, Depth)) found.Add(lastButton);
                        lastTarget = null;
                    }
                }
            }

        var fields = found.ToArray();
        lock (FieldsByType)
            FieldsByType[type] = fields;
        return fields;
    }

    static bool IsTheAd(MethodBase m) => m.Name == "ShowVideoReward" && m.DeclaringType?.Assembly == Game;

    static bool Reaches(MethodBase method, int depth)
    {
        if (IsTheAd(method)) return true;
        if (depth == 0 || method.DeclaringType?.Assembly != Game) return false;
        lock (Known)
            if (Known.TryGetValue(method, out var known) && (known.Reaches || known.Depth >= depth)) return known.Reaches;
        var reaches = Callees(method).Any(c => Reaches(c, depth - 1));
        lock (Known)
            Known[method] = (reaches, depth);
        return reaches;
    }

    /// <summary>
    /// The methods a method's body calls or makes delegates of; a routine or an async method it starts runs its
    /// generated type's steps.
    /// </summary>
    static IEnumerable<MethodBase> Callees(MethodBase method)
    {
        foreach (var callee in Instructions(method).Select(i => i.Operand).OfType<MethodBase>())
        {
            yield return callee;
            if (callee is ConstructorInfo { DeclaringType: { } generated } && generated.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                foreach (var step in generated.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    yield return step;
        }
    }

    /// <summary>A method body's instructions with their method or field operand resolved (null for any other).</summary>
    static IEnumerable<(OpCode Op, MemberInfo? Operand)> Instructions(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            if (!OpCodesByValue.TryGetValue(value, out var op)) yield break;
            var size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            MemberInfo? operand = null;
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField)
            {
                try
                {
                    var token = BitConverter.ToInt32(il, i);
                    operand = op.OperandType == OperandType.InlineMethod ? module.ResolveMethod(token, typeArgs, methodArgs) : module.ResolveField(token, typeArgs, methodArgs);
                }
                catch (ArgumentException) { }
            }

            yield return (op, operand);
            i += size;
        }
    }

    /// <summary>The ad sign a button carries: its direct child of that name.</summary>
    public static GameObject? SignOf(Button button)
    {
        for (var k = 0; k < button.Transform.ChildCount; k++)
            if (button.Transform.GetChild(k).GameObject is { Name: TambleChef.Game.Core.Scenes.AdSign.Name } sign)
                return sign;
        return null;
    }
}
