/*
 * Turns fields, methods and constructors into LuaInvoker delegates by composing calls to the
 * static readers and pushers of LuaValues. Read and Push choose the LuaValues method from the C#
 * type while the tree is built, so that choice costs nothing per call. Build joins the steps in a
 * fixed order: self, by-reference arguments, the call with its other arguments, the write-back of
 * a changed struct, then the pushes, and the delegate answers how many values it pushed. The
 * LuaValues methods are looked up by name alone, so each one used here must stay public and
 * without overloads. KindOf sorts the same types more coarsely for overload choice and has to stay
 * in step with Read.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Ky.Scripting.Native;

namespace Ky.Scripting.Binding;

/// <summary>
/// Builds the body of a native function once per member, as an expression tree compiled to a
/// delegate that reads each argument straight from the Lua stack with the reader for its type,
/// calls the member and pushes the results: no reflection and, for primitive arguments, no
/// allocation per call.
/// </summary>
internal static class MemberCompiler
{
    /// <summary>
    /// Filled by Compile alone and guarded by s_lock. The implicit struct constructor has no member
    /// to serve as a key, so it is built again on each request.
    /// </summary>
    static readonly Dictionary<MemberInfo, Overload> s_overloads = new();
    static readonly Lock s_lock = new();

    /// <summary>The compiled call of a method or constructor (a static call, for a struct's implicit one, when null).</summary>
    public static Overload Compile(MethodBase? method, Type declaringType)
    {
        // The build runs inside the lock, so two threads that ask for the same method get the same
        // Overload.
        lock (s_lock)
        {
            if (method is not null && s_overloads.TryGetValue(method, out var known))
                return known;
            var built = Build(method, declaringType);
            if (method is not null)
                s_overloads[method] = built;
            return built;
        }
    }

    /// <summary>
    /// A struct's one constructor that also answers the zero value when called with no argument at all, as the
    /// implicit <c>New()</c> does; see <see cref="CanTakeDefault"/>.
    /// </summary>
    public static Overload CompileOrDefault(ConstructorInfo constructor)
    {
        // The result stays out of s_overloads: it shares its key with the plain constructor, and
        // Compile would then answer a body that also accepts an empty call.
        lock (s_lock)
            return Build(constructor, constructor.DeclaringType!, orDefault: true);
    }

    /// <summary>True when <see cref="CompileOrDefault"/> can fold the implicit <c>New()</c> into <paramref name="constructor"/>.</summary>
    public static bool CanTakeDefault(ConstructorInfo constructor) =>
        constructor.GetParameters() is { Length: > 0 } parameters && parameters.All(p => !p.ParameterType.IsByRef && !p.IsDefined(typeof(ParamArrayAttribute)));

    /// <summary>A field read: instance fields take self at index 1.</summary>
    public static LuaInvoker FieldGetter(FieldInfo field)
    {
        var (state, L) = Parameters();
        Expression value;
        if (field.IsLiteral)
            value = Expression.Constant(field.GetRawConstantValue(), field.FieldType);
        else if (field.IsStatic)
            value = Expression.Field(null, field);
        else
            value = Expression.Field(ReadSelf(field.DeclaringType!, state, L, Name(field)), field);
        // The block's value is the count of results, 1 for a field read.
        var body = Expression.Block(Push(field.FieldType, state, L, value), Expression.Constant(1));
        return LazyInvoker.Of(Expression.Lambda<LuaInvoker>(body, state, L));
    }

    /// <summary>A field write: the value is at index 2 for instance fields (after self), 1 for static ones.</summary>
    public static LuaInvoker FieldSetter(FieldInfo field)
    {
        var (state, L) = Parameters();
        var name = Name(field);
        var body = new List<Expression>();
        var variables = new List<ParameterExpression>();
        if (field.IsStatic)
        {
            body.Add(Expression.Assign(Expression.Field(null, field), Read(field.FieldType, state, L, 1, field.Name)));
        }
        else
        {
            var type = field.DeclaringType!;
            var self = Expression.Variable(type, "self");
            variables.Add(self);
            // Self is read before the value, so a call with both wrong reports the self.
            body.Add(Expression.Assign(self, ReadSelf(type, state, L, name)));
            body.Add(Expression.Assign(Expression.Field(self, field), Read(field.FieldType, state, L, 2, field.Name)));
            // For a struct the variable holds a copy, and the assignment above changed only that
            // copy. A class needs no such step, because the variable refers to the object itself.
            if (type.IsValueType)
                body.Add(WriteBack(state, L, self));
        }
        body.Add(Expression.Constant(0));
        return LazyInvoker.Of(Expression.Lambda<LuaInvoker>(Expression.Block(variables, body), state, L));
    }

    /// <summary>The expression that reads a value of <paramref name="type"/> at <paramref name="index"/>.</summary>
    public static Expression Read(Type type, Expression state, Expression L, int index, string name) =>
        Read(type, state, L, Expression.Constant(index), name);

    public static Expression Read(Type type, Expression state, Expression L, Expression index, string name) =>
        Read(type, state, L, index, Expression.Constant(name));

    /// <summary>
    /// The result always has exactly the static type asked for, which the conditions and
    /// assignments built around it need. The order of the tests matters: the exact types of
    /// s_readers come before the tests by shape, so that byte[] goes to ReadBytes, which takes a
    /// Lua string, and not to ReadArray, which takes a table.
    /// </summary>
    public static Expression Read(Type type, Expression state, Expression L, Expression index, Expression nameConstant)
    {
        Expression Reader(string method, params Type[] generic)
        {
            var info = typeof(LuaValues).GetMethod(method)!;
            if (generic.Length > 0)
                info = info.MakeGenericMethod(generic);
            return Expression.Call(info, state, L, index, nameConstant);
        }

        // ReadEnum answers a long that it has already checked against the members, so the
        // narrowing loses nothing: for an enum over byte, 3 goes from long to byte to the enum.
        if (type.IsEnum)
            return Expression.Convert(Expression.Convert(Reader(nameof(LuaValues.ReadEnum), type), Enum.GetUnderlyingType(type)), type);
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            // A missing argument has a type below nil, so one comparison covers both. The test has
            // to come before the inner reader: ReadBoolean turns nil into false, while a bool?
            // must become null. The index expression lands in the tree twice here, so it must have
            // no side effects.
            var isNil = Expression.LessThanOrEqual(Expression.Call(typeof(LuaStack).GetMethod(nameof(LuaStack.Type))!, L, index), Expression.Constant(LuaNative.TypeNil));
            return Expression.Condition(isNil, Expression.Default(type), Expression.Convert(Read(inner, state, L, index, nameConstant), type));
        }
        if (s_readers.TryGetValue(type, out var reader))
            return Reader(reader);
        // Delegate and MulticastDelegate themselves name no signature for a Lua function to take,
        // so they fall through to ReadObject and accept only an existing delegate object.
        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
            return Reader(nameof(LuaValues.ReadDelegate), type);
        if (PlainStruct.Is(type))
            return Reader(nameof(LuaValues.ReadValue), type);
        // A Lua sequence has a single length, so an array of higher rank falls through to
        // ReadObject and must already be a C# array.
        if (type.IsArray && type.GetArrayRank() == 1)
            return Reader(nameof(LuaValues.ReadArray), type.GetElementType()!);
        if (SequenceElement(type) is { } element)
            return Expression.Convert(Reader(nameof(LuaValues.ReadSequence), type, element), type);
        // What remains must be an object userdata of this type; nil passes only where the default
        // of the type is null.
        return Reader(nameof(LuaValues.ReadObject), type);
    }

    /// <summary>The expression that pushes <paramref name="value"/> of <paramref name="type"/>.</summary>
    public static Expression Push(Type type, Expression state, Expression L, Expression value)
    {
        // Expression.Call does not widen numbers or box by itself, so the argument must already
        // have the parameter type of the pusher; hence the conversions below.
        Expression Pusher(string method, Expression argument) =>
            Expression.Call(typeof(LuaValues).GetMethod(method)!, state, L, argument);

        if (type.IsEnum)
            return Pusher(nameof(LuaValues.PushInt64), Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(type)), typeof(long)));
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(ushort) ||
            type == typeof(byte) || type == typeof(sbyte) || type == typeof(uint) || type == typeof(char))
            return Pusher(nameof(LuaValues.PushInt64), Expression.Convert(value, typeof(long)));
        // Kept apart from the integers above because a conversion to long would make 2^63
        // negative; PushUInt64 pushes it as a float.
        if (type == typeof(ulong))
            return Pusher(nameof(LuaValues.PushUInt64), value);
        if (type == typeof(float) || type == typeof(double))
            return Pusher(nameof(LuaValues.PushDouble), Expression.Convert(value, typeof(double)));
        if (type == typeof(bool))
            return Pusher(nameof(LuaValues.PushBoolean), value);
        if (type == typeof(string))
            return Pusher(nameof(LuaValues.PushString), value);
        if (type == typeof(ByteString))
            return Pusher(nameof(LuaValues.PushByteString), value);
        if (PlainStruct.Is(type))
            return Expression.Call(typeof(LuaValues).GetMethod(nameof(LuaValues.PushValue))!.MakeGenericMethod(type), state, L, value);
        // Boxing leaves the choice to the run-time type in PushAny. It also settles nullables: an
        // int? holding 5 boxes to a plain int and is pushed as 5, an empty one boxes to null and
        // is pushed as nil.
        return Pusher(nameof(LuaValues.PushObject), Expression.Convert(value, typeof(object)));
    }

    /// <summary>What a parameter of <paramref name="type"/> takes, for overload choice.</summary>
    public static ArgKind KindOf(Type type)
    {
        // A nullable ranks as its inner type, so int? counts as Integer; that it also takes nil
        // does not show in the kind.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsEnum || type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(ushort) ||
            type == typeof(byte) || type == typeof(sbyte) || type == typeof(uint) || type == typeof(ulong) || type == typeof(char))
            return ArgKind.Integer;
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            return ArgKind.Number;
        if (type == typeof(bool))
            return ArgKind.Boolean;
        if (type == typeof(string))
            return ArgKind.Text;
        // Tested before the arrays below, since byte[] is read from a Lua string and would
        // otherwise count as Table.
        if (type == typeof(ByteString) || type == typeof(byte[]))
            return ArgKind.Bytes;
        if (type == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(type))
            return ArgKind.Function;
        if (type == typeof(LuaTable) || type.IsArray || SequenceElement(type) is not null)
            return ArgKind.Table;
        if (type == typeof(Type))
            return ArgKind.TypeValue;
        if (type == typeof(object))
            return ArgKind.Any;
        return ArgKind.Object;
    }

    /// <summary>
    /// The element type when a parameter of <paramref name="type"/> takes a Lua sequence as a new list: a
    /// <see cref="List{T}"/>, or an interface that a list has (<c>IList</c>, <c>IReadOnlyList</c>, <c>IEnumerable</c>...).
    /// </summary>
    static Type? SequenceElement(Type type)
    {
        if (!type.IsGenericType)
            return null;
        var definition = type.GetGenericTypeDefinition();
        // ReadSequence builds a List<T> and casts it to the parameter type, so only types that
        // such a list can be cast to may pass. A class derived from List<T> is refused here for
        // that reason.
        if (definition != typeof(List<>) && !(type.IsInterface && s_sequenceInterfaces.Contains(definition)))
            return null;
        return type.GetGenericArguments()[0];
    }

    /// <summary>
    /// Each entry is implemented by List&lt;T&gt; and has the element type as its one type
    /// argument. An interface added here must meet both conditions, or the cast in ReadSequence
    /// fails at run time.
    /// </summary>
    static readonly Type[] s_sequenceInterfaces =
        [typeof(IList<>), typeof(ICollection<>), typeof(IEnumerable<>), typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>)];

    /// <summary>True when a parameter or result of <paramref name="type"/> can cross to Lua at all.</summary>
    public static bool CanCross(Type type)
    {
        // A ref or out parameter is judged by the type it refers to, as Build reads and pushes
        // that type.
        if (type.IsByRef)
            type = type.GetElementType()!;
        // Pointers and ref structs cannot be boxed or serve as ordinary type arguments of the
        // readers, and a type with open generic parameters cannot be compiled into a call.
        return !type.IsPointer && !type.IsByRefLike && !type.ContainsGenericParameters && !type.IsFunctionPointer;
    }

    /// <summary>
    /// Matched by exact type, so a subclass of a key does not find its entry. Each reader named
    /// here must be non-generic, take state, L, index and name, and return the key type itself.
    /// </summary>
    static readonly Dictionary<Type, string> s_readers = new()
    {
        [typeof(int)] = nameof(LuaValues.ReadInt32),
        [typeof(long)] = nameof(LuaValues.ReadInt64),
        [typeof(uint)] = nameof(LuaValues.ReadUInt32),
        [typeof(short)] = nameof(LuaValues.ReadInt16),
        [typeof(ushort)] = nameof(LuaValues.ReadUInt16),
        [typeof(byte)] = nameof(LuaValues.ReadByte),
        [typeof(sbyte)] = nameof(LuaValues.ReadSByte),
        [typeof(ulong)] = nameof(LuaValues.ReadUInt64),
        [typeof(char)] = nameof(LuaValues.ReadChar),
        [typeof(double)] = nameof(LuaValues.ReadDouble),
        [typeof(float)] = nameof(LuaValues.ReadSingle),
        [typeof(decimal)] = nameof(LuaValues.ReadDecimal),
        [typeof(bool)] = nameof(LuaValues.ReadBoolean),
        [typeof(string)] = nameof(LuaValues.ReadString),
        [typeof(ByteString)] = nameof(LuaValues.ReadByteString),
        [typeof(byte[])] = nameof(LuaValues.ReadBytes),
        [typeof(LuaFunction)] = nameof(LuaValues.ReadFunction),
        [typeof(LuaTable)] = nameof(LuaValues.ReadTable),
        [typeof(Type)] = nameof(LuaValues.ReadType),
        [typeof(object)] = nameof(LuaValues.ReadObjectAny),
    };

    /// <summary>
    /// A null method stands for the implicit constructor of a struct. As an example, an instance
    /// method int Add(int a, out int b) reads self at 1 and a at 2, pushes the result and then b,
    /// and answers 2.
    /// </summary>
    static Overload Build(MethodBase? method, Type declaringType, bool orDefault = false)
    {
        var (state, L) = Parameters();
        var name = method is null ? $"{LuaNames.Of(declaringType)}.New" : Name(method);
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        // IsStatic is false for a constructor too, so the pattern asks for a MethodInfo; otherwise
        // New would expect a self at index 1.
        var isInstance = method is MethodInfo { IsStatic: false };
        ParameterExpression? self = null;
        if (isInstance)
        {
            self = Expression.Variable(declaringType, "self");
            variables.Add(self);
            body.Add(Expression.Assign(self, ReadSelf(declaringType, state, L, name)));
        }

        var firstArgument = isInstance ? 2 : 1;
        var index = firstArgument;
        var arguments = new List<Expression>();
        // The ref and out variables in the order of declaration, pushed after the return value.
        var extraResults = new List<ParameterExpression>();
        var kinds = new List<ArgKind>();
        var types = new List<Type>();
        var optional = new List<bool>();
        var takesRest = false;
        var parameters = method?.GetParameters() ?? [];
        foreach (var parameter in parameters)
        {
            var type = parameter.ParameterType.IsByRef ? parameter.ParameterType.GetElementType()! : parameter.ParameterType;
            var parameterName = parameter.Name ?? $"arg{parameter.Position + 1}";
            // An out parameter uses up no Lua argument: it skips the index step and gets no entry
            // in kinds, types or optional. For F(int a, out int b, int c), a is read at 1, c at 2,
            // and b only comes back as a result.
            if (parameter.IsOut)
            {
                var result = Expression.Variable(type, parameterName);
                variables.Add(result);
                arguments.Add(result);
                extraResults.Add(result);
                continue;
            }

            Expression read;
            var isRest = parameter.Position == parameters.Length - 1 && type.IsArray && parameter.IsDefined(typeof(ParamArrayAttribute));
            if (isRest)
            {
                takesRest = true;
                var rest = typeof(LuaValues).GetMethod(nameof(LuaValues.ReadParams))!.MakeGenericMethod(type.GetElementType()!);
                var given = Read(type, state, L, index, parameterName);
                // One array given for the whole params parameter is passed as it is.
                var isArray = Expression.TypeIs(Expression.Call(typeof(LuaValues).GetMethod(nameof(LuaValues.ReadObjectAnyOrNull))!, state, L, Expression.Constant(index)), type);
                // The array is passed whole only when it is the last thing on the stack. With the
                // params parameter at index 2 and a top of 3, both values become elements through
                // ReadParams, even if the first is an array.
                var onlyOne = Expression.Equal(Expression.Call(typeof(LuaNative).GetMethod(nameof(LuaNative.lua_gettop))!, L), Expression.Constant(index));
                read = Expression.Condition(Expression.AndAlso(onlyOne, isArray), given,
                    Expression.Call(rest, state, L, Expression.Constant(index), Expression.Constant(parameterName)));
                // The kind and type are those of one element, since the rest arguments are read
                // one by one against it.
                kinds.Add(KindOf(type.GetElementType()!));
                types.Add(type.GetElementType()!);
            }
            else
            {
                read = Read(type, state, L, index, parameterName);
                kinds.Add(KindOf(type));
                types.Add(type);
            }

            var isOptional = !isRest && (parameter.HasDefaultValue || parameter.IsOptional);
            // kinds, types and optional run in parallel, with one entry for each parameter that
            // Lua passes.
            optional.Add(isOptional);
            if (isOptional)
            {
                // Nil and a missing argument both select the default, which lets a caller skip an
                // optional argument in the middle. It also means that an explicit nil for string s
                // = "x" arrives as "x", not as null.
                var isNil = Expression.LessThanOrEqual(
                    Expression.Call(typeof(LuaStack).GetMethod(nameof(LuaStack.Type))!, L, Expression.Constant(index)),
                    Expression.Constant(LuaNative.TypeNil));
                read = Expression.Condition(isNil, DefaultOf(parameter, type), read);
            }

            if (parameter.ParameterType.IsByRef)
            {
                // The callee needs a variable it can write to, whose value afterwards is pushed as
                // an extra result; an in parameter is by reference too and takes the same path.
                // This read runs as a statement before the call, while by-value reads sit inside
                // the call expression. For F(int a, ref int b), b is therefore read before a, and
                // its error wins if both are wrong.
                var passed = Expression.Variable(type, parameterName);
                variables.Add(passed);
                body.Add(Expression.Assign(passed, read));
                arguments.Add(passed);
                extraResults.Add(passed);
            }
            else
            {
                arguments.Add(read);
            }
            index++;
        }

        // With no constructor given, Expression.New on a struct type yields its zero value. For a
        // static method self is null, which is what Expression.Call expects.
        Expression call = method switch
        {
            null => Expression.New(declaringType),
            ConstructorInfo constructor => Expression.New(constructor, arguments),
            MethodInfo info => Expression.Call(self, info, arguments),
            _ => throw new NotSupportedException(method.GetType().Name),
        };
        // The by-value reads sit inside the branch that an empty call skips, so they cannot fail
        // for lack of arguments. This depends on CanTakeDefault refusing by-reference parameters,
        // whose reads are already in the body and would run first. New(nil) has a top of 1 and
        // still runs the constructor.
        if (orDefault)
        {
            var noArguments = Expression.Equal(Expression.Call(typeof(LuaNative).GetMethod(nameof(LuaNative.lua_gettop))!, L), Expression.Constant(0));
            call = Expression.Condition(noArguments, Expression.Default(declaringType), call);
        }

        // For a constructor this is the declaring type, so New pushes the created value like any
        // other result.
        var returnType = call.Type;
        var results = 0;
        ParameterExpression? returned = null;
        if (returnType != typeof(void))
        {
            returned = Expression.Variable(returnType, "result");
            variables.Add(returned);
            body.Add(Expression.Assign(returned, call));
        }
        else
        {
            body.Add(call);
        }
        // The call worked on the copy in self, so a struct has to be stored back or its changes
        // are lost. If the call throws, this step is not reached and the userdata keeps its old
        // value.
        if (self is not null && declaringType.IsValueType && !IsReadOnly(method!, declaringType))
            body.Add(WriteBack(state, L, self));
        if (returned is not null)
        {
            body.Add(Push(returnType, state, L, returned));
            results++;
        }
        // A method bool TryGet(string key, out int value) thus gives Lua the bool first and the
        // value second, with a count of 2.
        foreach (var extra in extraResults)
        {
            body.Add(Push(extra.Type, state, L, extra));
            results++;
        }
        body.Add(Expression.Constant(results));

        var invoker = LazyInvoker.Of(Expression.Lambda<LuaInvoker>(Expression.Block(variables, body), name, [state, L]));
        return new Overload(invoker, firstArgument, kinds.ToArray(), types.ToArray(), optional.ToArray(), takesRest, results);
    }

    /// <summary>
    /// The default as an expression of exactly the parameter type, because both branches of the
    /// condition it goes into must have the same type.
    /// </summary>
    static Expression DefaultOf(ParameterInfo parameter, Type type)
    {
        var value = parameter.HasDefaultValue ? parameter.DefaultValue : null;
        // Reflection gives null for a struct parameter declared with = default, and DBNull or
        // Missing where an optional parameter has no value; all of them become the zero value or
        // null.
        if (value is null || value is DBNull || value is Missing)
            return Expression.Default(type);
        // An enum default can arrive as its plain integer, and is made a member of the enum first.
        // The final conversion also wraps a nullable: a default of 5 for int? is an int constant
        // turned into int?.
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsEnum && !value.GetType().IsEnum)
            value = Enum.ToObject(target, value);
        return Expression.Convert(Expression.Constant(value), type);
    }

    /// <summary>
    /// The compiler puts this attribute on readonly members and readonly structs. A method without
    /// it counts as changing self even if it only reads, which costs one write-back and alters
    /// nothing.
    /// </summary>
    static bool IsReadOnly(MethodBase method, Type declaringType) =>
        method.IsDefined(typeof(IsReadOnlyAttribute), false) || declaringType.IsDefined(typeof(IsReadOnlyAttribute), false);

    /// <summary>
    /// Self with the type test in the body itself: a shared generic reader would look its type up at
    /// run time for every reference type.
    /// </summary>
    static Expression ReadSelf(Type type, Expression state, Expression L, string member)
    {
        if (PlainStruct.Is(type))
            return Expression.Call(typeof(LuaValues).GetMethod(nameof(LuaValues.ReadValueSelf))!.MakeGenericMethod(type), state, L, Expression.Constant(member));
        var value = Expression.Call(typeof(LuaValues).GetMethod(nameof(LuaValues.ReadSelf))!, state, L);
        // BadSelf always throws; its return type T only lets the call stand where a value of that
        // type is needed.
        var bad = Expression.Call(typeof(LuaValues).GetMethod(nameof(LuaValues.BadSelf))!.MakeGenericMethod(type), state, L, Expression.Constant(member));
        // The type test yields null for nil as well as for an object of another type, so both end
        // in BadSelf.
        if (!type.IsValueType)
            return Expression.Coalesce(Expression.TypeAs(value, type), bad);
        // Any other struct is held boxed. The variable keeps the lookup to one call, though the
        // box is used for both the test and the unboxing.
        var boxed = Expression.Variable(typeof(object), "boxed");
        return Expression.Block(type, [boxed],
            Expression.Assign(boxed, value),
            Expression.Condition(Expression.TypeIs(boxed, type), Expression.Unbox(boxed, type), bad));
    }

    /// <summary>
    /// The split must match ReadSelf. WriteValueSelf writes to the userdata at index 1 without
    /// checking it, relying on ReadValueSelf having verified its header earlier in the same body;
    /// other structs are replaced as a new box.
    /// </summary>
    static MethodCallExpression WriteBack(Expression state, Expression L, Expression self) =>
        PlainStruct.Is(self.Type)
            ? Expression.Call(typeof(LuaValues).GetMethod(nameof(LuaValues.WriteValueSelf))!.MakeGenericMethod(self.Type), state, L, self)
            : Expression.Call(typeof(LuaValues).GetMethod(nameof(LuaValues.ReplaceSelf))!, state, L, Expression.Convert(self, typeof(object)));

    /// <summary>
    /// Expression trees match parameters by reference and not by name, so the pair made here must
    /// be used both in the body and in the lambda that declares it.
    /// </summary>
    static (ParameterExpression State, ParameterExpression L) Parameters() =>
        (Expression.Parameter(typeof(LuaState), "state"), Expression.Parameter(typeof(IntPtr), "L"));

    static string Name(MemberInfo member)
    {
        var owner = LuaNames.Of(member.DeclaringType!);
        // Accessors are named as Lua code sees them: get_Health on Player gives Player.Health, and
        // get_Item gives Player.[]. Operators are special names too but lack these prefixes, so
        // they keep their metadata name.
        return member switch
        {
            ConstructorInfo => $"{owner}.New",
            MethodInfo { IsSpecialName: true } method when method.Name.StartsWith("get_", StringComparison.Ordinal) || method.Name.StartsWith("set_", StringComparison.Ordinal) =>
                $"{owner}.{(method.Name[4..] == "Item" ? "[]" : method.Name[4..])}",
            _ => $"{owner}.{member.Name}",
        };
    }
}
