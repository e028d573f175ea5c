/*
 * Reflects over the static fields of four Ky assemblies and fails when one that can change between
 * sessions has nobody to answer for it. ChangeableStaticFields gathers the candidates for both
 * tests: one looks for fields that neither a registered owner nor a reviewed entry covers, the
 * other for reviewed entries that cover no field, so code and list are checked against each other
 * in both directions. RegisteredOwners runs the module initializers before it reads the registry,
 * as the answer depends on what they register. The reviewed list is built in a static initializer
 * that looks types up by name, so a name that does not resolve fails both tests.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.UI;

namespace Ky.Client.Tests;

/// <summary>
/// Every static field of the Ky assemblies that can change belongs to a registered session service (its type, or
/// a type it is nested in, is registered), or is on the reviewed list of state that is the same in every session.
/// A field can change when it is not readonly, or when it is readonly but holds an array, a collection, a string
/// builder, a weak table or an object of a Ky class, whose contents change through it.
/// </summary>
public sealed class StaticStateTests
{
    /// <summary>
    /// Order matters twice. EngineType, ScriptingType and DesktopType pick their assembly by
    /// position (0, 2 and 3), so a further assembly belongs at the end. The array must also stay
    /// above s_processWide, whose initializer calls those lookups: static initializers run in
    /// textual order, and the array would still be null.
    /// </summary>
    static readonly Assembly[] s_assemblies =
    [
        typeof(Ky.Engine.Core.Object).Assembly,
        typeof(Ky.Boot.GameConfig).Assembly,
        typeof(Ky.Scripting.LuaState).Assembly,
        typeof(Ky.Desktop.DesktopHost).Assembly,
    ];

    // Reviewed: state that is the same in every session, or that the hosts themselves look after.
    static readonly ProcessWide[] s_processWide =
    [
        Fields(typeof(Log), "the console and its level: set by the executable before any host starts", "Console", "ConsoleLevel"),
        Fields(typeof(Log), "the listeners of the process: each one removes itself when its owner resets", "MessageReceived"),
        Fields(typeof(Log), "per thread, and only while a listener runs", "t_nesting"),
        Fields(typeof(Ky.Diagnostics.FileLog.LogSaveThread), "per thread, and only while a write runs", "t_running"),
        Fields(typeof(Ky.Engine.Core.Object), "ids stay unique in the process, so an object kept from an ended session never shares one", "s_nextInstanceId"),
        Fields(typeof(Transform), "a change counter: starting it again could make a cache of an ended session look current", "HierarchyVersion"),
        Fields(typeof(EngineHost), "the running host, set and cleared by the host itself", "s_current"),
        Fields(typeof(SessionServices), "the registry of session services itself", "s_services"),
        Fields(EngineType("Ky.Engine.Core.EngineThread"), "claimed and released by the host around each session", "s_mainThreadId"),
        Tables(typeof(TypeDirectory), "types found by name: the same in every session"),
        Tables(EngineType("Ky.Engine.Core.BehaviourHookCache"), "the hooks each behaviour type overrides"),
        Tables(EngineType("Ky.Engine.Core.ComponentFactory"), "compiled constructors by component type"),
        Tables(EngineType("Ky.Engine.Core.MessageDispatch"), "methods by type and message name"),
        Tables(EngineType("Ky.Engine.Core.SerializedType"), "the serialized fields of each type"),
        Tables(EngineType("Ky.Engine.UI.FontMetrics"), "metrics of a font face, held weakly by the face"),
        Tables(EngineType("Ky.Engine.Assets.SceneDataReader"), "the keys of the scene format"),
        Tables(EngineType("Ky.Engine.Bundles.AssetFactory"), "the engine's asset types by name"),
        Tables(EngineType("Ky.Engine.Bundles.MeshPayload"), "the keys of the mesh format"),
        Tables(EngineType("Ky.Engine.Platform.CultureLanguage"), "languages by culture name"),
        Tables(EngineType("Ky.Engine.UI.RichTextMarkup"), "the named colours of rich text"),
        Tables(EngineType("Ky.Engine.UI.ExecuteEvents"), "a pool of emptied scratch lists, main thread only"),
        Tables(typeof(LayoutGroup), "a scratch list, emptied after each use, main thread only"),
        Tables(EngineType("Ky.Engine.UI.UIGeometry"), "a scratch array, overwritten before each use, main thread only"),
        Tables(typeof(Ky.PathFinding.AStarGrid), "the neighbour offsets"),
        Tables(typeof(Ky.PathFinding.TiledPolygonsBuilder), "the side offsets"),
        Tables(typeof(Ky.ProcGen.Direction), "the direction tables"),
        Tables(typeof(Ky.ProcGen.RandomDungenon), "the room sizes"),
        Tables(typeof(Ky.ProcGen.RandomLevelGenerator), "the room sizes"),
        Tables(typeof(Ky.LuaBridge.ClientBindings), "the closed generic types shown to Lua"),
        Tables(typeof(Ky.UI.EmojiText), "a scratch builder, emptied before each use, main thread only"),
        Tables(DesktopType("Ky.Desktop.KeyMap"), "raylib keys to engine keys"),
        Tables(DesktopType("Ky.Desktop.DesktopInput"), "the mouse buttons read each frame"),
        Fields(ScriptingType("Ky.Scripting.Binding.Dispatch"), "the native functions handed to Lua: states keep their numbers, so the table only grows", "s_functions", "s_count", "s_mostResults"),
        Tables(ScriptingType("Ky.Scripting.Binding.CollectionFunctions"), "the native functions of list and array views, made once"),
        Tables(ScriptingType("Ky.Scripting.Binding.CollectionView"), "the view of each list and array type"),
        Tables(ScriptingType("Ky.Scripting.Binding.EnumMembers"), "the members of each enum type"),
        Tables(ScriptingType("Ky.Scripting.Binding.EnumMembers`1"), "the members of one enum type"),
        Tables(ScriptingType("Ky.Scripting.Binding.PlainStruct"), "the numbers of the plain struct types: userdata keep them, so the table only grows"),
        Fields(ScriptingType("Ky.Scripting.Binding.PlainStruct"), "the plain struct types by number, which only grows", "s_entries", "s_count"),
        Tables(ScriptingType("Ky.Scripting.Binding.LuaSurface"), "the engine members kept out of Lua, a constant list"),
        Tables(ScriptingType("Ky.Scripting.Binding.LuaTypeNames"), "the Lua names of the primitive and sequence types"),
        Tables(ScriptingType("Ky.Scripting.Binding.XmlDocs"), "the documentation files read, by assembly"),
        Tables(ScriptingType("Ky.Scripting.LibraryConfinement"), "the doors of the standard libraries and the chunk that shuts them"),
        Tables(typeof(Ky.Util.ConfinedPath), "the path separators"),
        Tables(typeof(Ky.Util.ZipUnpacker), "the separators of archive entry names"),
        Fields(typeof(Ky.Resources.FacadeTemplates), "the one adapter of the pool to the facade, which holds nothing", "Instance"),
        Fields(typeof(Ky.LuaBridge.LuaBehaviourScripts), "the one adapter of the listeners to the Lua behaviours, which holds nothing", "Instance"),
        Tables(DesktopType("Ky.Desktop.MouseButtonEvents"), "the button events of the one open window: set up when it opens and cleared when it closes"),
        Fields(DesktopType("Ky.Desktop.MouseButtonEvents"), "the callback of the one open window: set when it opens and cleared when it closes", "Installed", "s_raylibCallback"),
        Fields(typeof(Ky.Scripting.LuaState), "the living states by number: each is added when made and removed when its owner disposes it", "s_states"),
        Tables(ScriptingType("Ky.Scripting.Binding.DelegateFactory"), "compiled delegate makers by delegate type"),
        Tables(ScriptingType("Ky.Scripting.Binding.MemberCompiler"), "compiled binding code by member"),
        Tables(ScriptingType("Ky.Scripting.Binding.TypePlan"), "each bound type's members and native functions, made once per process"),
        Tables(ScriptingType("Ky.Scripting.Binding.SpecialFunctions"), "the binder's own native functions, made once"),
    ];

    /// <summary>
    /// A new static int s_total in an unregistered class, for example, is neither const nor
    /// readonly, so it becomes a candidate; IsOwned finds no owner, no entry covers it, and it is
    /// reported by its full name. Registering the type or adding an entry with a reason settles it.
    /// </summary>
    [Fact]
    public void EveryStaticFieldThatCanChangeBelongsToASessionServiceOrIsReviewed()
    {
        var owners = RegisteredOwners();
        var unowned = ChangeableStaticFields()
            .Where(f => !IsOwned(f, owners) && !s_processWide.Any(p => p.Covers(f)))
            .Select(Describe)
            .Order(StringComparer.Ordinal)
            .ToList();

        // The message carries the whole sorted list, so one run shows every field still to be
        // settled.
        Assert.True(unowned.Count == 0,
            "Static state that no session service resets (register its type with SessionServices, or review it as process-wide):\n"
            + string.Join("\n", unowned));
    }

    /// <summary>
    /// An entry goes stale when its field is removed, renamed, or made readonly with contents that
    /// cannot change. It would then excuse a later field that happens to take the same name,
    /// without anyone having reviewed it. One matching field is enough for an entry to pass.
    /// </summary>
    [Fact]
    public void EveryReviewedEntryStillNamesAField()
    {
        // Made into a list because each entry searches it; the bare query would reflect over all
        // the assemblies again for every entry.
        var fields = ChangeableStaticFields().ToList();

        // Assert.All tries every entry before it fails, so all stale ones are reported together,
        // each with its type and reason.
        Assert.All(s_processWide, entry => Assert.True(fields.Any(entry.Covers), $"{entry} names nothing that can change"));
    }

    /// <summary>
    /// Running a module constructor that has already run does nothing, so the tests may call this
    /// in either order and after other tests have used the client.
    /// </summary>
    static HashSet<Type> RegisteredOwners()
    {
        // The client registers from its module initializer, before any of its code runs.
        foreach (var assembly in s_assemblies)
            RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        // Read only after the loop: an assembly not yet initialized would lack its registrations,
        // and its fields would be reported as unowned.
        return [.. SessionServices.Owners];
    }

    /// <summary>
    /// A static int is kept, a static readonly int is dropped, and a static readonly int[] is kept
    /// for its elements. Constants are literals and drop out. GetTypes includes nested and
    /// non-public types, and gives a generic type once, as its open definition.
    /// </summary>
    static IEnumerable<FieldInfo> ChangeableStaticFields() =>
        from assembly in s_assemblies
        from type in assembly.GetTypes()
        where type.Name != "<PrivateImplementationDetails>"
        from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !field.IsLiteral && !IsDelegateCache(field) && (!field.IsInitOnly || HoldsChangeableContents(field.FieldType))
        select field;

    // The compiler caches lambdas and method groups in static fields of classes of its own: code, not state.
    static bool IsDelegateCache(FieldInfo field) =>
        field.DeclaringType!.IsDefined(typeof(CompilerGeneratedAttribute))
        && (typeof(Delegate).IsAssignableFrom(field.FieldType) || field.FieldType == field.DeclaringType);

    /// <summary>
    /// The declared type of the field decides; no value is read. The generic interface is checked
    /// as well because HashSet&lt;T&gt; implements ICollection&lt;T&gt; but not ICollection.
    /// Delegates are left out as they are immutable, and so are Regex subclasses, which a source
    /// generator puts into the Ky assemblies themselves.
    /// </summary>
    static bool HoldsChangeableContents(Type type) =>
        type.IsArray
        || typeof(ICollection).IsAssignableFrom(type)
        || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))
        || type == typeof(StringBuilder)
        || type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>)
        || type.IsClass && s_assemblies.Contains(type.Assembly) && !typeof(Delegate).IsAssignableFrom(type) && !typeof(Regex).IsAssignableFrom(type);

    /// <summary>
    /// Ownership passes inwards only: registering an outer type covers the types nested in it,
    /// while registering a nested type does not cover the outer one.
    /// </summary>
    static bool IsOwned(FieldInfo field, HashSet<Type> owners)
    {
        // For a field of A.B.C with only A registered, the walk tries C, B and then A. A top-level
        // type has no declaring type, which ends the loop.
        for (var type = field.DeclaringType; type is not null; type = type.DeclaringType)
        {
            // Generic types are compared by open definition, so a generic owner matches only when
            // it is registered in that form.
            if (owners.Contains(type.IsGenericType ? type.GetGenericTypeDefinition() : type))
                return true;
        }
        return false;
    }

    /// <summary>
    /// FullName writes nested types with a plus sign and generic ones with a backtick and their
    /// arity, the same spelling the lookups by name accept.
    /// </summary>
    static string Describe(FieldInfo field) => $"{field.DeclaringType!.FullName}.{MemberName(field)}";

    // A static auto-property's backing field is shown as the property.
    static string MemberName(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)
            ? field.Name[1..field.Name.IndexOf('>')]
            : field.Name;

    /// <summary>
    /// Throwing on an unknown name keeps a renamed type from slipping through as a null that would
    /// match no field.
    /// </summary>
    static Type EngineType(string name) => s_assemblies[0].GetType(name, throwOnError: true)!;

    /// <summary>
    /// A generic type is named with its arity, as in EnumMembers`1, and comes back as the open
    /// definition, which is also what the field scan sees.
    /// </summary>
    static Type ScriptingType(string name) => s_assemblies[2].GetType(name, throwOnError: true)!;

    static Type DesktopType(string name) => s_assemblies[3].GetType(name, throwOnError: true)!;

    /// <summary>Those static fields of the type, readonly or not.</summary>
    static ProcessWide Fields(Type type, string reason, params string[] members) => new(type, members, reason);

    /// <summary>Every readonly static field of the type: tables and caches that it fills and reads, never replaced.</summary>
    static ProcessWide Tables(Type type, string reason) => new(type, null, reason);

    /// <summary>
    /// Members is null for an entry made by Tables and holds names for one made by Fields. A null
    /// covers readonly fields only, so a replaceable field added to such a type later is still
    /// reported until it is named; PlainStruct has one entry of each kind for this reason.
    /// </summary>
    sealed record ProcessWide(Type Type, string[]? Members, string Reason)
    {
        /// <summary>
        /// The declaring type must match exactly, so a nested type needs its own entry, unlike with
        /// registered owners. Names go through MemberName, which lets an entry list an
        /// auto-property such as Instance by its plain name.
        /// </summary>
        public bool Covers(FieldInfo field) =>
            field.DeclaringType == Type && (Members is null ? field.IsInitOnly : Members.Contains(MemberName(field)));

        /// <summary>
        /// Replaces the text a record generates, which would print the member array as a type name.
        /// </summary>
        public override string ToString() => $"{Type.FullName} ({Reason})";
    }
}
