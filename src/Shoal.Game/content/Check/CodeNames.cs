/*
 * Finds string literals in compiled IL that are used as sound names or language keys. Scan opens
 * the assembly's file, walks the methods of its types and hands each body to ScanBody, which steps
 * through the instructions and keeps a literal only for the instruction right after it. Member
 * turns that instruction's token into a type name and a member name, and matches go into the Found
 * object passed along. ContentCheck compares the two lists with the sound bank and the language
 * table.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Shoal.Game.Content;

/// <summary>
/// Names the game's code asks for by literal: the sound names handed to the audio manager and the
/// language keys handed to the localization lookup or set on text observers. Read from the
/// compiled game, so a renamed sound or key in any file is caught without a list to keep.
/// </summary>
internal static class CodeNames
{
    public sealed record Use(string Name, string Where);

    public sealed class Found
    {
        public readonly List<Use> Sounds = new();
        public readonly List<Use> LanguageKeys = new();
    }

    /// <summary>
    /// Keyed by the encoded value: one-byte codes are positive (ldstr is 0x72), two-byte codes
    /// begin with 0xFE and so are negative as a short.
    /// </summary>
    private static readonly Dictionary<short, OpCode> opcodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    public static Found Scan(Assembly assembly)
    {
        var found = new Found();
        // Location must be a path on disk, because metadata and IL are read from the file and not
        // from the loaded assembly.
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        foreach (var th in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(th);
            foreach (var mh in type.GetMethods())
            {
                var method = md.GetMethodDefinition(mh);
                // Address 0 means no IL body, as for abstract and extern methods.
                if (method.RelativeVirtualAddress == 0) continue;
                var il = pe.GetMethodBody(method.RelativeVirtualAddress).GetILBytes();
                if (il == null) continue;
                ScanBody(md, il, $"{md.GetString(type.Name)}.{md.GetString(method.Name)}", found);
            }
        }
        return found;
    }

    private static void ScanBody(MetadataReader md, byte[] il, string where, Found found)
    {
        string? lastString = null;
        int i = 0;
        while (i < il.Length)
        {
            short code = il[i++];
            // 0xFE is only a prefix: the bytes 0xFE 0x01 become 0xFE01, the value of ceq.
            if (code == 0xFE && i < il.Length) code = unchecked((short)(0xFE00 | il[i++]));
            // Without the opcode the operand's length is unknown and later bytes cannot be
            // aligned, so the rest of this body is skipped.
            if (!opcodes.TryGetValue(code, out var op)) return;
            int operand = i;
            i += OperandSize(op.OperandType, il, i);
            if (op == OpCodes.Ldstr)
            {
                // The token's top byte is a tag; the mask leaves the offset in the string heap, so
                // 0x70000001 gives 1.
                lastString = md.GetUserString(MetadataTokens.UserStringHandle(BitConverter.ToInt32(il, operand) & 0xFFFFFF));
                continue;
            }
            if (lastString != null && (op == OpCodes.Call || op == OpCodes.Callvirt))
            {
                var (owner, name) = Member(md, BitConverter.ToInt32(il, operand));
                if (owner == nameof(AudioManager) && name is nameof(AudioManager.PlaySound) or nameof(AudioManager.StopSound)) found.Sounds.Add(new(lastString, where));
                if (owner == nameof(LanguageHandler) && name == nameof(LanguageHandler.GetCurrentLanguageText)) found.LanguageKeys.Add(new(lastString, where));
            }
            else if (lastString != null && op == OpCodes.Stfld)
            {
                var (owner, name) = Member(md, BitConverter.ToInt32(il, operand));
                if (owner == nameof(Observer) && name == nameof(Observer.key) && lastString.Length > 0) found.LanguageKeys.Add(new(lastString, where));
            }
            // Reached after every instruction but ldstr, so a literal counts only when it is
            // pushed directly before the call or store.
            lastString = null;
        }
    }

    /// <summary>
    /// A switch holds a count and then that many 4-byte targets: 3 targets take 4 + 12 = 16 bytes.
    /// Tokens and long branches fall under the default of 4.
    /// </summary>
    private static int OperandSize(OperandType t, byte[] il, int at) => t switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };

    /// <summary>
    /// Names come back without a namespace. A token or parent of another kind gives empty names,
    /// which match none of the tests in ScanBody.
    /// </summary>
    private static (string Owner, string Name) Member(MetadataReader md, int token)
    {
        var handle = MetadataTokens.EntityHandle(token);
        switch (handle.Kind)
        {
            case HandleKind.MethodDefinition:
            {
                var m = md.GetMethodDefinition((MethodDefinitionHandle)handle);
                return (md.GetString(md.GetTypeDefinition(m.GetDeclaringType()).Name), md.GetString(m.Name));
            }
            case HandleKind.FieldDefinition:
            {
                var f = md.GetFieldDefinition((FieldDefinitionHandle)handle);
                return (md.GetString(md.GetTypeDefinition(f.GetDeclaringType()).Name), md.GetString(f.Name));
            }
            case HandleKind.MemberReference:
            {
                var r = md.GetMemberReference((MemberReferenceHandle)handle);
                string owner = r.Parent.Kind switch
                {
                    HandleKind.TypeReference => md.GetString(md.GetTypeReference((TypeReferenceHandle)r.Parent).Name),
                    HandleKind.TypeDefinition => md.GetString(md.GetTypeDefinition((TypeDefinitionHandle)r.Parent).Name),
                    _ => "",
                };
                return (owner, md.GetString(r.Name));
            }
            default: return ("", "");
        }
    }
}
