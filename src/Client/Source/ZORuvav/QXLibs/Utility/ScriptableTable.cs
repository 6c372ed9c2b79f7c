using System.Globalization;
using System.Text.Json.Serialization;
using Engine;

/// <summary>
/// A table of text cells authored as a data asset (record type "ScriptableTable"): column names and rows.
/// Cells are read, never written. Main thread.
/// </summary>
public sealed class ScriptableTable : IJsonOnDeserialized
{
    /// <summary>The record type name a data asset gives for a table.</summary>
    public const string RecordTypeName = "ScriptableTable";

    static ScriptableTable() => DataRecordTypes.Register<ScriptableTable>(RecordTypeName);

#pragma warning disable CA1051, CA2227, SA1401 // The record's fields are its authored data.
    /// <summary>The editor's note.</summary>
    public string tableDescription = string.Empty;

    /// <summary>The column names.</summary>
    public List<string>? head;

    /// <summary>The rows.</summary>
    public List<ScriptableTableItem>? data;
#pragma warning restore CA1051, CA2227, SA1401

    /// <summary>The table a data asset holds; null when it holds none (a console error names why).</summary>
    public static ScriptableTable? From(DataAsset? asset) => asset?.GetData<ScriptableTable>();

    /// <summary>Rows read from a file get their owner.</summary>
    public void OnDeserialized()
    {
        foreach (var item in data ?? [])
        {
            item.table = this;
        }
    }

    /// <summary>One row: its cells in column order.</summary>
    public sealed class ScriptableTableItem
    {
#pragma warning disable CA1051, CA2227, SA1401
        public string itemDescription = string.Empty;

        /// <summary>The owning table; set when the table is read.</summary>
        [JsonIgnore]
        public ScriptableTable? table;

        public List<string>? param;
#pragma warning restore CA1051, CA2227, SA1401

        public string this[int index] => GetString(index);

        public string this[string name] => GetString(name);

        /// <summary>The cell; "" for a negative index, one past the end or a row without cells.</summary>
        public string GetString(int index) =>
            param is not null && index >= 0 && index < param.Count ? param[index] ?? string.Empty : string.Empty;

        /// <summary>The cell of the first column named exactly <paramref name="name"/>; "" when there is none.</summary>
        public string GetString(string name)
        {
            if (table?.head is not { } head)
            {
                return string.Empty;
            }

            int index = head.IndexOf(name);
            return index < 0 ? string.Empty : GetString(index);
        }

        /// <summary>The cell as a 32-bit integer; 0 when it does not parse.</summary>
        public int GetInt(int index) => ParseInt(GetString(index));

        public int GetInt(string name) => ParseInt(GetString(name));

        /// <summary>The cell as a 32-bit float; 0 when it does not parse.</summary>
        public float GetFloat(int index) => ParseFloat(GetString(index));

        public float GetFloat(string name) => ParseFloat(GetString(name));

        private static int ParseInt(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

        private static float ParseFloat(string text) => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : 0f;
    }
}
