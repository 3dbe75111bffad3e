namespace CodeBase.CommonCode;

/// <summary>A data file is missing, is not valid JSON, or holds a value the game cannot use.</summary>
public sealed class DataException : Exception
{
    public DataException(string file, string field, string problem)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: '{field}' {problem}")
    {
        File = file;
        Field = field;
    }

    public string File { get; }

    public string Field { get; }
}
