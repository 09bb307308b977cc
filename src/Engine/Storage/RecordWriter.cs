using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;

namespace ShopYard.Engine.Storage;

/// <summary>
/// Writes a record in the text <see cref="JsonRecords"/> gives, without allocating once a type has been seen: the
/// stock serializer allocates its frame stack on every call that reaches a nested record or a list, which a
/// repeated save pays every second. Supports the shapes save records use (numbers, booleans, strings, enums over
/// int, nested records, lists and arrays of those); <see cref="For"/> is null for any other type, and the caller
/// uses <see cref="JsonRecords"/> for it.
/// </summary>
abstract class RecordWriter
{
    [ThreadStatic] static Dictionary<Type, RecordWriter?>? _plans;

    public abstract void Write(Utf8JsonWriter writer, object? value);

    /// <summary>The writer for records of <paramref name="type"/>, or null when the type holds something it cannot write.</summary>
    public static RecordWriter? For(Type type)
    {
        var plans = _plans ??= new Dictionary<Type, RecordWriter?>();
        if (plans.TryGetValue(type, out var known)) return known;
        // Records met on the way are kept only when the whole type can be written.
        var building = new Dictionary<Type, RecordWriter>();
        RecordWriter? plan;
        try
        {
            plan = ForValue(type, building);
            foreach (var (t, p) in building) plans[t] = p;
        }
        catch (NotSupportedException) { plan = null; }
        plans[type] = plan;
        return plan;
    }

    static RecordWriter ForValue(Type type, Dictionary<Type, RecordWriter> building)
    {
        if (type == typeof(int)) return new ValueWriter<int>(static (w, v) => w.WriteNumberValue(v));
        if (type == typeof(long)) return new ValueWriter<long>(static (w, v) => w.WriteNumberValue(v));
        if (type == typeof(float)) return new ValueWriter<float>(static (w, v) => w.WriteNumberValue(v));
        if (type == typeof(double)) return new ValueWriter<double>(static (w, v) => w.WriteNumberValue(v));
        if (type == typeof(bool)) return new ValueWriter<bool>(static (w, v) => w.WriteBooleanValue(v));
        if (type == typeof(string)) return new ValueWriter<string?>(static (w, v) => { if (v == null) w.WriteNullValue(); else w.WriteStringValue(v); });
        if (type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int)) return new ValueWriter<int>(static (w, v) => w.WriteNumberValue(v));
        var element = ListElement(type);
        if (element != null)
            return (RecordWriter)Activator.CreateInstance(typeof(ListWriter<>).MakeGenericType(element), ForValue(element, building))!;
        if (type.IsClass && type != typeof(object) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            if (building.TryGetValue(type, out var known)) return known;
            if (_plans!.TryGetValue(type, out var done) && done != null) return done;
            var record = new ObjectWriter();
            building[type] = record; // a record that holds its own type refers back to this one
            record.Fields = DeclaredFields(type).Select(f => Field(f, building)).ToArray();
            return record;
        }
        throw new NotSupportedException(type.FullName);
    }

    static Type? ListElement(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    // The same order as the serializer is told to use: base types first, each in source order.
    static IEnumerable<FieldInfo> DeclaredFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        return chain.SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken));
    }

    static FieldWriter Field(FieldInfo field, Dictionary<Type, RecordWriter> building)
    {
        var owner = Expression.Parameter(typeof(object));
        Expression read = Expression.Field(Expression.Convert(owner, field.DeclaringType!), field);
        var valueType = field.FieldType;
        if (valueType.IsEnum) { read = Expression.Convert(read, typeof(int)); valueType = typeof(int); }
        else if (!valueType.IsValueType) valueType = typeof(object);
        var getter = Expression.Lambda(typeof(Func<,>).MakeGenericType(typeof(object), valueType), read, owner).Compile();
        var name = JsonEncodedText.Encode(field.Name);
        var inner = ForValue(field.FieldType, building);
        return (FieldWriter)Activator.CreateInstance(typeof(FieldWriter<>).MakeGenericType(valueType), name, getter, inner)!;
    }

    sealed class ObjectWriter : RecordWriter
    {
        public FieldWriter[] Fields = Array.Empty<FieldWriter>();

        public override void Write(Utf8JsonWriter writer, object? value)
        {
            if (value == null) { writer.WriteNullValue(); return; }
            writer.WriteStartObject();
            foreach (var f in Fields) f.Write(writer, value);
            writer.WriteEndObject();
        }
    }

    // Typed so that numbers and booleans are never boxed on their way to the writer.
    abstract class TypedWriter<T> : RecordWriter
    {
        public abstract void WriteTyped(Utf8JsonWriter writer, T value);
        public override void Write(Utf8JsonWriter writer, object? value) => WriteTyped(writer, (T)value!);
    }

    sealed class ValueWriter<T> : TypedWriter<T>
    {
        readonly Action<Utf8JsonWriter, T> _write;
        public ValueWriter(Action<Utf8JsonWriter, T> write) => _write = write;
        public override void WriteTyped(Utf8JsonWriter writer, T value) => _write(writer, value);
    }

    sealed class ListWriter<T> : RecordWriter
    {
        readonly RecordWriter _element;
        public ListWriter(RecordWriter element) => _element = element;

        public override void Write(Utf8JsonWriter writer, object? value)
        {
            if (value is not IList<T> list) { writer.WriteNullValue(); return; }
            writer.WriteStartArray();
            if (_element is TypedWriter<T> typed)
                for (int i = 0; i < list.Count; i++) typed.WriteTyped(writer, list[i]);
            else
                for (int i = 0; i < list.Count; i++) _element.Write(writer, list[i]);
            writer.WriteEndArray();
        }
    }

    abstract class FieldWriter
    {
        public abstract void Write(Utf8JsonWriter writer, object owner);
    }

    sealed class FieldWriter<T> : FieldWriter
    {
        readonly JsonEncodedText _name;
        readonly Func<object, T> _get;
        readonly RecordWriter _value;

        public FieldWriter(JsonEncodedText name, Func<object, T> get, RecordWriter value)
        {
            _name = name;
            _get = get;
            _value = value;
        }

        public override void Write(Utf8JsonWriter writer, object owner)
        {
            writer.WritePropertyName(_name);
            var v = _get(owner);
            if (_value is TypedWriter<T> typed) typed.WriteTyped(writer, v);
            else _value.Write(writer, v);
        }
    }
}
