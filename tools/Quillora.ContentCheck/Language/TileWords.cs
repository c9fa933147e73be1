/*
 * Tests whether an answer is an anagram of a listed word without holding that word in readable
 * form. SpellsOffensiveWord sorts the answer's characters by code value, joins them, passes them
 * through Hash and looks the result up in the set for the language; a code without a set gives
 * false. The caller folds the answer first, because a capital letter sorts and hashes differently.
 * The whole answer has to match: a listed word inside a longer answer is not found, and a space or
 * hyphen left in the answer changes the hash too.
 */
using System.Security.Cryptography;
using System.Text;

namespace Quillora.ContentCheck.Language;

/// <summary>
/// Words whose tiles, rearranged, spell a slur or an obscenity of their language. The offending
/// words are kept only as hashes of their sorted letters, so the tool carries no such word in the
/// clear; an answer matches when its own sorted letters hash the same.
/// </summary>
public static class TileWords
{
    /// <summary>
    /// To add an entry, fold the word with its language's WordForms, sort its characters by code
    /// value and store what Hash returns for them. "tea" and "eat" both sort to "aet", so one entry
    /// covers all orderings, while repeated letters count: "tee" gives "eet", not "et". Strings are
    /// compared exactly, so an entry in upper case or of another length than 16 digits would never
    /// match. Changing the sort, the encoding or the cut in Hash makes the stored values useless
    /// until they are computed again from the words. Languages do not share entries, so a hash that
    /// applies to two of them stands in both sets.
    /// </summary>
    private static readonly Dictionary<string, HashSet<string>> SortedLetterHashes = new()
    {
        ["en"] = ["0c8015e15ec69597", "1c175b1a6a736587", "1de2af787908a724", "26912f567d54c1ba", "324d6da0f15284d3", "33748b7903518632", "3516c518afde9552", "38f12163f715671a", "3acf137406b3641d", "409456f76cf5159a", "4b13597a2a85d755", "4c35820545d92b85", "5131ab313af19895", "626867deaae01faf", "65e0ba6ba7c6120c", "716bb02b0caa8628", "776d226ded817fd3", "7bc1e3255477805f", "804f373dacf34c61", "9223dc209cf97836", "97842f2eb6ebb19d", "a411c5014733255b", "a86df56ff966346f", "ad794c9bba2564b5", "b063dd3619e542ef", "b7f9914828747ad4", "ba37bb483a193aa5", "d2c9e23ac54ea4d4", "d74de8aad04d6393", "dea5935e6c86690f", "e58e33415f72ec1b", "e91598df2be8a477", "ebf70d8c8601523f", "fa3f6c50abc38333", "fd320948e3247cb0", "fe6df072818b02cf"],
        ["es"] = ["1858a32f0e46b1eb", "1c18ea4b994bc7cb", "33fea96e5e468878", "35f4117b7dffef53", "377d105c106978d8", "3adc4f63ba60d867", "6afa6113c8cd9c73", "73545db34eb1f578", "78422042e78abc72", "7e3558d044d032c3", "7ef0d690ae875809", "9de2ddff3343a525", "a293a22cd07f3d2f", "adb5c8c98b0659fa", "b64789366174919d", "e493a2d1ffa96b07", "e5f13b66b79a88c4", "f874f68330dc425d", "f8fb879232953d86"],
        ["it"] = ["3cdb8b019fca83d0", "47fc4f9bf41c38e0", "63601040b2141105", "6cf798c4c00226ca", "748304b5a8216424", "7ff8d09b17dc1e4f", "ab88f1f91e33d134", "acfb408c3aee3a04", "ad5e43c524dca480", "b230d42c420efb69", "b64789366174919d", "d9dfc99360683a85", "e21bdea873090ca2", "f1c6b925d68ea171", "f4d7fee49f7d4f83", "f797febd1624cce8", "fb20054be99f014c", "fd9db3f695a5c077"],
        ["fr"] = ["0eb5b64091375971", "123d068586d62554", "1499b57617911e2f", "16faa57d747822d0", "220d361f7e5554b0", "42a0849f21775b93", "6c938509beb8c086", "714d3533772e90f1", "719f4ca00e5debaa", "8b033f63badd2473", "8d3383a8f586371f", "8fec51f1d945e4d0", "9d4cb1d68c6733ee", "b4cce8d3fcbce92c", "c7a8b4ae25a529f7", "c7b1422ad03da626", "cf6e2edff9fbd087", "d2c329e2dcdcb466", "eeebc71f651e0e8e", "f571f7b04b539aef"],
        ["de"] = ["0626e56074ad1fbe", "0c781c431ad3eeb2", "1a04e2c294cb0ceb", "26a5b3092a732a84", "37ec6d91b6f3bb8b", "3ac020456b845a65", "3c345b95124d9bbf", "3cc72c396b06336b", "456318f9721c66c3", "4aad3108e899119b", "5103e6a05d1a6941", "574ff3d07bf599eb", "7aa0c00a07512134", "7b703dc8b9e907ea", "95a35a583305b408", "aabef78804054011", "b5d50864b68ab4ad", "b8b263e5a66aacb8", "d1a1bc95886daf4e", "d8aed8da2b8d1f76"],
        ["ru"] = ["0c834e9617436b68", "197c757653e32762", "2189dfd47daad5db", "327c4281bf96e270", "3901c7f692296862", "48980fbdcb3b30f3", "55a38a4990d33e58", "5bcc6f8df2b71f53", "610261a055950848", "678e8a2e658afbc3", "6876f57b90dc6339", "69e334791b65bc5f", "83c0f100020f209c", "841fa450a7d51e1f", "8718a99960c86c65", "acd4e8d0f5dbaf62", "b85646344c9ec4ed", "e068c1f861fe9ea3", "e43391689300d5b5"],
        ["tr"] = ["11fa0c43af227e4f", "217957fc6bc71263", "42888b62905811e0", "521b47a5aa9b0f04", "55e65413934fe4ac", "5633b445bbe37a94", "5b24fcaf2737b071", "5bac1e7554174a5d", "9f2be91c0233367c", "a0b723dfca1cc6ab", "c37f6e2d637240f0", "cef6e0347654e3e8", "d122be3537a17c2b", "d9e0604b6e85b26e", "e12f5197bee67105", "ef6cf956ccace2a5", "fbc229c62ba44659"],
    };

    /// <summary>True when the folded answer's letters spell a listed word of its language.</summary>
    public static bool SpellsOffensiveWord(string language, string folded) =>
        SortedLetterHashes.TryGetValue(language, out var hashes)
        && hashes.Contains(Hash(new string([.. folded.Order()])));

    /// <summary>The first 16 hex digits of the SHA-256 of the text's UTF-8 bytes.</summary>
    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16];
}
