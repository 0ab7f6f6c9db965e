namespace Json.Mapping.Records;

/// <summary>Stores a field value into a record held by reference, so struct records are filled in place.</summary>
internal delegate void FieldSetter<TOwner, in TField>(ref TOwner owner, TField value);
