/*
 * Fills record objects from worksheet rows by reflection. ImportTable and ImportBasic first
 * resolve fields to column positions from the header in row 0, then hand those columns to Fill,
 * which converts each cell through Convert and sets the field. Faults in the sheet surface as
 * ToolException naming the sheet and, for a bad cell, its row and column. Row indexes are
 * zero-based in the code and shown with 1 added, so the header counts as row 1.
 */
using System.Globalization;
using System.Reflection;
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.DataTool;

/// <summary>
/// Turns sheets into records by the column markers on the record types. A row whose first column is filled
/// starts a record; the rows below it with that column blank add to its grouped array (waves, chest rows, hero levels).
/// A blank cell keeps the record's own default.
/// </summary>
public static class SheetImporter
{
    private const BindingFlags FIELDS = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>Reads a table sheet as an array of the record type.</summary>
    public static Array ImportTable(Type recordType, ParsedWorksheetData sheet)
    {
        if (sheet.Rows.Count == 0) throw new ToolException($"sheet '{sheet.Name}' has no header row.");
        var header = sheet.Rows[0];
        var columns = Columns(recordType, header, sheet.Name);
        // Only the first field carrying the marker is used. It must be an array, since its element
        // type supplies the child records, whose columns are looked up in the same header.
        var group = FieldsOf(recordType).FirstOrDefault(f => f.GetCustomAttribute<DataGroupFieldAttribute>() != null);
        var childType = group?.FieldType.GetElementType();
        var childColumns = childType != null ? Columns(childType, header, sheet.Name) : null;

        var records = new List<object>();
        // Runs parallel to records: children[i] holds the grouped items of records[i], so both
        // lists must grow together.
        var children = new List<List<object>>();
        for (int r = 1; r < sheet.Rows.Count; r++)
        {
            var row = sheet.Rows[r];
            if (row.All(string.IsNullOrWhiteSpace)) continue;
            // The deciding column is that of the first marked field in declaration order, wherever
            // it stands in the sheet. The record type needs at least one marked field.
            bool startsRecord = !string.IsNullOrWhiteSpace(Cell(row, columns[0].Index));
            if (startsRecord)
            {
                records.Add(Fill(Activator.CreateInstance(recordType)!, columns, row, sheet.Name, r));
                children.Add(new List<object>());
            }
            else if (childColumns == null || records.Count == 0)
            {
                // Reached when the type has no group, or when a continuation row comes before any
                // record it could belong to.
                throw new ToolException($"{sheet.Name} row {r + 1}, column {columns[0].Name}: empty; every row needs it.");
            }
            // Also runs for the row that started the record, so that row can carry the first item.
            // An ID row with a wave, then a blank-ID row with a wave, give one record with two
            // waves. A row with no child cell filled adds nothing.
            if (childColumns != null && childColumns.Any(c => !string.IsNullOrWhiteSpace(Cell(row, c.Index))))
                children[^1].Add(Fill(Activator.CreateInstance(childType!)!, childColumns, row, sheet.Name, r));
        }

        var result = Array.CreateInstance(recordType, records.Count);
        for (int i = 0; i < records.Count; i++)
        {
            if (group != null)
            {
                // The field needs an array of the exact child type, which a list of objects cannot
                // supply. A record without items gets an empty array.
                var items = Array.CreateInstance(childType!, children[i].Count);
                for (int c = 0; c < items.Length; c++) items.SetValue(children[i][c], c);
                group.SetValue(records[i], items);
            }
            result.SetValue(records[i], i);
        }
        return result;
    }

    /// <summary>Reads the basic sheet: one row per row record of <see cref="BasicData"/>, its members in cells A1, A2, ...</summary>
    public static BasicData ImportBasic(ParsedWorksheetData sheet)
    {
        if (sheet.Rows.Count == 0) throw new ToolException($"sheet '{sheet.Name}' has no header row.");
        var header = sheet.Rows[0];
        var basic = new BasicData();
        foreach (var member in FieldsOf(typeof(BasicData)))
        {
            // The row name is read from the type of the field, so each row record class must carry
            // the attribute.
            string rowName = member.FieldType.GetCustomAttribute<BasicSheetRowNameAttribute>()?.RowName
                ?? throw new ToolException($"BasicData.{member.Name} has no row name.");
            int r = sheet.Rows.FindIndex(row => row.Count > 0 && row[0].Trim() == rowName);
            if (r < 0) throw new ToolException($"{sheet.Name}: no row '{rowName}'.");
            var fields = FieldsOf(member.FieldType);
            var columns = new List<Column>();
            for (int i = 0; i < fields.Length; i++)
            {
                // Binding is by position: the third declared field reads column A3. Reordering or
                // inserting fields in a row record therefore shifts which cells they receive.
                string cell = "A" + (i + 1);
                int index = header.FindIndex(h => h.Trim() == cell);
                if (index < 0) throw new ToolException($"{sheet.Name}: no column '{cell}' for {rowName}.{fields[i].Name}.");
                columns.Add(new Column(fields[i], index, cell));
            }
            member.SetValue(basic, Fill(Activator.CreateInstance(member.FieldType)!, columns, sheet.Rows[r], sheet.Name, r));
        }
        return basic;
    }

    /// <summary>Public instance fields in declaration order.</summary>
    internal static FieldInfo[] FieldsOf(Type type) => type.GetFields(FIELDS).OrderBy(f => f.MetadataToken).ToArray();

    /// <summary>
    /// Keeps declaration order, which ImportTable and Fill rely on when they treat columns[0] as
    /// the ID. Fields without the marker are skipped; a marked field missing from the header is an
    /// error, and of duplicate headers the first wins.
    /// </summary>
    private static List<Column> Columns(Type recordType, List<string> header, string sheetName)
    {
        var columns = new List<Column>();
        foreach (var field in FieldsOf(recordType))
        {
            string? name = field.GetCustomAttribute<SheetColumnNameAttribute>()?.ColumnName;
            if (name == null) continue;
            int index = header.FindIndex(h => h.Trim() == name);
            if (index < 0) throw new ToolException($"sheet '{sheetName}' has no column '{name}' ({recordType.Name}.{field.Name}).");
            columns.Add(new Column(field, index, name));
        }
        return columns;
    }

    private static object Fill(object record, List<Column> columns, List<string> row, string sheetName, int r)
    {
        foreach (var column in columns)
        {
            string text = Cell(row, column.Index);
            // Skipping leaves the value set by the record's constructor or initialiser. String
            // arrays go on even when blank, so their field is set from the parser's result
            // instead.
            if (string.IsNullOrWhiteSpace(text) && column.Field.FieldType != typeof(ObjectArray<string>)) continue;
            // The first column is the row's ID; a stray space would make every lookup by it miss.
            if (column == columns[0] && column.Field.FieldType == typeof(string) && text.Trim() != text)
                throw new ToolException($"{sheetName} row {r + 1}, column {column.Name}: '{text}' has spaces around the ID.");
            try
            {
                column.Field.SetValue(record, Convert(text, column.Field.FieldType));
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or NotSupportedException)
            {
                // The exception's own message completes the sentence, which is why those thrown in
                // Convert start with a verb: 'maybe' is not TRUE or FALSE.
                throw new ToolException($"{sheetName} row {r + 1}, column {column.Name}: '{text}' {e.Message}");
            }
        }
        return record;
    }

    /// <summary>
    /// Rows may be shorter than the header; a cell past the end reads as blank.
    /// </summary>
    private static string Cell(List<string> row, int index) => index < row.Count ? row[index] : string.Empty;

    private static object? Convert(string text, Type type)
    {
        string t = text.Trim();
        // Text cells keep their surrounding spaces; the other types but string arrays use the
        // trimmed copy.
        if (type == typeof(string)) return text.Length == 0 ? null : text;
        if (type == typeof(int)) return int.Parse(t, NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (type == typeof(float))
        {
            var parsed = ObjectArray<float>.Parse(t);
            // The parser yields an array, so a cell that gives no value or several is refused
            // here.
            if (parsed.Length != 1) throw new FormatException("is not one number.");
            return parsed[0];
        }
        if (type == typeof(bool))
        {
            return t.ToUpperInvariant() switch
            {
                "TRUE" or "1" or "YES" => true,
                "FALSE" or "0" or "NO" => false,
                _ => throw new FormatException("is not TRUE or FALSE."),
            };
        }
        if (type.IsEnum)
        {
            // Accepts plain digits from 0 to 255. The number becomes an enum value first, so
            // IsDefined can reject one that has no member.
            if (byte.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out byte number))
            {
                object numbered = Enum.ToObject(type, number);
                if (Enum.IsDefined(type, numbered)) return numbered;
                throw new FormatException($"is no {type.Name} value; use one of {string.Join(", ", Enum.GetNames(type))}.");
            }
            // Names must match in case. TryParse also takes numbers outside the byte range and
            // comma-joined names, so IsDefined checks that the result is a declared value.
            if (Enum.TryParse(type, t, false, out object? value) && Enum.IsDefined(type, value!)) return value;
            throw new FormatException($"is not one of {string.Join(", ", Enum.GetNames(type))}.");
        }
        if (type == typeof(ObjectArray<string>)) return ObjectArray<string>.Parse(text);
        throw new NotSupportedException($"cannot be read into {type.Name}.");
    }

    private sealed record Column(FieldInfo Field, int Index, string Name);
}
