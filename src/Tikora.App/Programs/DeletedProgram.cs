namespace Tikora.Programs;

/// <summary>A program deleted from the library that can still be brought back: its name and the file it was kept in.</summary>
public sealed record DeletedProgram(string Name, string FileName);
