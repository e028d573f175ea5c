using System.Collections;
using System.Runtime.CompilerServices;

namespace Ky.Engine.Core;

/// <summary>
/// Deep copies of scene object trees and assets for <see cref="Object.Instantiate{T}(T)"/>. The copy is
/// built outside every scene, so no lifecycle call sees it half made; it joins the scene (and gets Awake
/// and OnEnable) only when complete.
/// </summary>
internal static class ObjectCloner
{
    // Plain serializable classes nest at most this deep; deeper levels (usually a cycle) stay empty.
    const int MaxNesting = 10;

    internal static Object Clone(Object original, Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? placement)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!Object.IsAlive(original))
            throw new ArgumentException($"The {original.GetType().Name} to instantiate has been destroyed.", nameof(original));
        if (parent is not null && !Object.IsAlive(parent))
            throw new ArgumentException("The parent to instantiate under has been destroyed.", nameof(parent));
        EngineThread.Check(nameof(Object.Instantiate));

        var sourceObject = original switch
        {
            GameObject gameObject => gameObject,
            Component component => component.Owner,
            _ => null,
        };
        if (sourceObject is null)
            return CloneAsset(original);

        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(sourceObject, map);
        copy.RawName = sourceObject.RawName + "(Clone)";
        foreach (var (source, target) in map)
        {
            if (source is Component from && from is not Transform)
                CopyFields(from, target, map, 0);
        }

        var copyTransform = copy.TransformRaw;
        if (placement is { } place)
        {
            copyTransform.localRotation = place.Rotation;
            copyTransform.SetLocalPosition(place.Position);
        }
        if (parent is not null)
        {
            copyTransform.SetParent(parent, worldPositionStays);
        }
        else
        {
            var scene = SceneManager.SceneForNewObjects;
            copy.SceneRaw = scene;
            scene.AddRoot(copy);
            copy.RefreshActiveInHierarchy();
        }
        return map[original];
    }

    static GameObject CopyTree(GameObject source, Dictionary<Object, Object> map)
    {
        var copy = new GameObject(source.RawName, null, rectTransform: source.TransformRaw is RectTransform)
        {
            LayerRaw = source.LayerRaw,
        };
        copy.SetActiveSelfWithoutCallbacks(source.ActiveSelfRaw);
        copy.TransformRaw.CopyLocalValues(source.TransformRaw);
        map[source] = copy;
        map[source.TransformRaw] = copy.TransformRaw;
        foreach (var component in source.ComponentsRaw)
        {
            if (component is Transform)
                continue;
            var componentCopy = ComponentFactory.Create(component.GetType());
            copy.AttachComponent(componentCopy);
            if (component is Behaviour behaviour)
                ((Behaviour)componentCopy).SetEnabledWithoutCallbacks(behaviour.EnabledRaw);
            map[component] = componentCopy;
        }
        foreach (var child in source.TransformRaw.ChildrenRaw)
            copy.TransformRaw.AttachChildRaw(CopyTree(child.Owner, map).TransformRaw);
        return copy;
    }

    static Object CloneAsset(Object original)
    {
        if (original.CopyAsset() is { } own)
        {
            own.RawName = original.RawName + "(Clone)";
            return own;
        }
        var type = original.GetType();
        if (!typeof(Assets.ScriptableObject).IsAssignableFrom(type))
            throw new ArgumentException($"A {type.Name} cannot be instantiated; load or make a new one instead.", nameof(original));
        var copy = (Object)NewInstance(type);
        copy.RawName = original.RawName + "(Clone)";
        CopyFields(original, copy, new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance) { [original] = copy }, 0);
        return copy;
    }

    /// <summary>A fresh instance through the parameterless constructor, or a zeroed one where there is none.</summary>
    static object NewInstance(Type type)
    {
        var constructor = type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return constructor?.Invoke(null) ?? RuntimeHelpers.GetUninitializedObject(type);
    }

    static void CopyFields(object source, object target, Dictionary<Object, Object> map, int depth)
    {
        foreach (var field in SerializedType.For(source.GetType()).Fields)
            field.Set(target, CopyValue(field.Get(source), field.FieldType, map, depth));
    }

    static object? CopyValue(object? value, Type declaredType, Dictionary<Object, Object> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case Object engineObject:
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case string:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType)
            return value;
        if (type.IsArray)
        {
            var array = (Array)value;
            var elementType = type.GetElementType()!;
            var copy = Array.CreateInstance(elementType, array.Length);
            for (var i = 0; i < array.Length; i++)
                copy.SetValue(CopyValue(array.GetValue(i), elementType, map, depth), i);
            return copy;
        }
        if (SerializedType.IsList(type))
        {
            var list = (IList)value;
            var elementType = type.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list)
                copy.Add(CopyValue(item, elementType, map, depth));
            return copy;
        }
        if (depth >= MaxNesting || !SerializedType.IsSerializable(type))
            return declaredType.IsValueType ? Activator.CreateInstance(declaredType) : null;
        var nested = NewInstance(type);
        CopyFields(value, nested, map, depth + 1);
        return nested;
    }
}
