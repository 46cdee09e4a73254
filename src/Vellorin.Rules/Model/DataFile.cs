namespace Vellorin.Rules.Model;

/// <summary>One data file handed to the loader: its path relative to the data folder ('/' separated) and its text.</summary>
public sealed record DataFile(string FileName, string Text);
