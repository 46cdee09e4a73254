namespace Vellorin.Rules.Model;

/// <summary>Makes new identifiers: 36-character lowercase GUID strings (8-4-4-4-12).</summary>
public interface IIdGenerator
{
    string NewId();
}
