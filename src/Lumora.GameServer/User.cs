using System.Globalization;

namespace Lumora.GameServer;

/// <summary>A user the client knows of (itself, and the users of the rooms it joined), with the user's variables.</summary>
public sealed class User
{
    private readonly List<UserVariable> _variables = [];

    public User(int id, string name, bool isItMe)
    {
        Id = id;
        Name = name;
        IsItMe = isItMe;
    }

    public int Id { get; }
    public string Name { get; }
    public bool IsItMe { get; }

    /// <summary>The variables in the order the server first set them.</summary>
    public IReadOnlyList<UserVariable> Variables => _variables;

    public UserVariable? GetVariable(string name)
    {
        foreach (var v in _variables)
            if (v.Name == name) return v;
        return null;
    }

    /// <summary>Sets or replaces one variable; a null-typed variable removes it (the server deleted it).</summary>
    internal void SetVariable(UserVariable variable)
    {
        int i = _variables.FindIndex(v => v.Name == variable.Name);
        if (variable.Type == KvType.Null)
        {
            if (i >= 0) _variables.RemoveAt(i);
        }
        else if (i >= 0) _variables[i] = variable;
        else _variables.Add(variable);
    }

    public override string ToString() => $"User {Id} '{Name}'" + (IsItMe ? " (me)" : "");
}

/// <summary>One user variable: a name and a typed value (bool, int, long, double, string, object or array).</summary>
public sealed class UserVariable
{
    public UserVariable(string name, KvType type, object? value)
    {
        Name = name;
        Type = type;
        Value = value;
    }

    public string Name { get; }
    public KvType Type { get; }
    public object? Value { get; }

    /// <summary>The value as text: numbers in invariant culture, bools "True"/"False", null as "".</summary>
    public string AsText() => Value switch
    {
        null => "",
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => Value.ToString() ?? "",
    };

    public override string ToString() => Name + "=" + AsText();
}
