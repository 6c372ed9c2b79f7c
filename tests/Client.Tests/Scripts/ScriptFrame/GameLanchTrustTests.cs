/*
 * Puts the launcher before a server whose answers are wrong, oversized or point elsewhere, and
 * checks that it still ends on the packaged module. Most tests write one bad answer, call StartRun
 * and look at the requests sent, the keys and files left behind and the log. Two helpers emit a
 * small module whose hand-over fails, so that a valid signature and a working module can be tested
 * apart. A third measures the data folder after large answers.
 */
using System.Reflection;
using System.Reflection.Emit;
using DevServer;
using Engine;
using ZORuvav;

namespace Client.Tests.ScriptFrame;

/// <summary>The launcher against a hostile or broken server: hand-overs that fail, addresses, answer sizes, log lines, keys.</summary>
[Collection("Diagnostic")]
public sealed class GameLanchTrustTests : LauncherFixture
{
    private string StoredPatch => StorageModuleFolder + PatchPath;

    /// <summary>
    /// False builds a module without Init, which fails as a missing method; true builds one whose
    /// Init throws. Both carry a valid signature, so they pass the check and fail only when
    /// entered.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SignedModuleWhoseHandOverFails_EnteredOnceThenPackagedNowAndOffline(bool initThrows)
    {
        WriteServerFile(PatchListPath, PatchList());
        WriteServerFile(PatchPath, global::ModuleSigner.EnvelopeWriter.Sign(BrokenModule(initThrows), SigningKey, KeyId, PatchVersion));

        StartRun();

        // This line is logged before the hand-over, so it appears together with the failure below.
        Assert.True(Logged("GameLanch LoadHotFixAssembly Done 1.0.1 path = " + StoredPatch));
        Assert.True(Logged("GameLanch LoadHotFixAssembly hand-over of 1.0.1 failed (" + (initThrows ? "InvalidOperationException: broken Init" : "MissingMethodException")));
        Assert.Contains("Init(1.0.0)", MainCalls);
        Assert.False(File.Exists(StoredPatch));
        // Neither key may still name the broken module, or the next start would enter it again.
        Assert.NotEqual(StoredPatch, Prefs.GetString(GameLanch.PACKAGE_VERSION_CURRENT_PATH));
        Assert.NotEqual(PatchVersion, Prefs.GetString(GameLanch.PACKAGE_VERSION_NAME_KEY));

        // With the server failing, the second start depends on stored data alone, which shows that
        // the broken module was really forgotten.
        Server.Faults.Add(new FaultRule { Path = BaseConfigPath, StatusCode = 503 });
        StartRun();

        Assert.True(Logged("GameLanch LoadHotFixLocalAssembly Done 1.0.0"));
        Assert.Contains("Init(1.0.0)", MainCalls);
        Assert.Equal(Enumerable.Repeat(BaseConfigPath, 4), RequestPaths);
    }

    [Fact]
    public void BaseConfigWithLocalRoots_RefusedAndNoLocalFileRead()
    {
        string secret = Path.Combine(Root, "secret.json");
        File.WriteAllText(secret, "{\"secret\":\"local file content\"}");
        // The file root and the file name combine to the path of the secret above, so accepting
        // CdnUrl would read that very file.
        WriteServerFile(BaseConfigPath, "{\"CdnUrl\":\"" + new Uri(Root + "/").AbsoluteUri + "\",\"ApiProxy\":\"file:///etc/\",\"WsNewProxy\":\"javascript:alert(1)\",\"AndroidVersion\":\"secret.json\"}");

        StartRun();

        // A refused root leaves the value in use before it, here the server's own address.
        Assert.Equal(Server.BaseUrl.TrimEnd('/') + "/", GameLanch.configRootUrl);
        Assert.Equal(Server.BaseUrl.TrimEnd('/') + "/", GameLanch.apiUrl);
        Assert.False(Prefs.HasKey(GameLanch.WSS_ADDRESS_KEY));
        Assert.True(Logged("GameLanch refused CdnUrl"));
        Assert.True(Logged("GameLanch refused ApiProxy"));
        Assert.True(Logged("GameLanch refused WsNewProxy"));
        // The name itself is acceptable and is joined to the server root, where no such file
        // exists; a patch list that fails is requested twice.
        Assert.Equal([BaseConfigPath, "/secret.json", "/secret.json"], RequestPaths);
        Assert.False(Prefs.HasKey(GameLanch.VERSION_CONFIG_STR_KEY));
        Assert.False(Logged("local file content"));
        Assert.True(Logged("GameLanch LoadHotFixLocalAssembly Done 1.0.0"));
    }

    /// <summary>
    /// The rows climb above the root, name another host without a scheme, and give a complete
    /// address.
    /// </summary>
    [Theory]
    [InlineData("../patch/android/PatchList.json")]
    [InlineData("//127.0.0.2/patch/android/PatchList.json")]
    [InlineData("http://127.0.0.2/patch/android/PatchList.json")]
    public void PatchListPathLeavingTheRoot_NoRequestAndPackagedEntered(string path)
    {
        WriteServerFile(BaseConfigPath, BaseConfig(versionKey: path));

        StartRun();

        Assert.Equal([BaseConfigPath], RequestPaths);
        Assert.True(Logged("GameLanch refused patch list path:" + path));
        Assert.True(Logged("GameLanch LoadHotFixLocalAssembly Done 1.0.0"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ConfigAnswerOverOneMebibyte_FailedAttemptNothingStored(bool patchList)
    {
        // Two mebibytes of padding inside valid JSON, so size is the only reason for the answer to
        // fail.
        string huge = "{\"pad\":\"" + new string('x', 2 * 1024 * 1024) + "\"}";
        if (patchList)
        {
            WriteServerFile(PatchListPath, huge);
        }
        else
        {
            WriteServerFile(BaseConfigPath, huge);
        }

        StartRun();

        // An oversized answer counts as a failed attempt: two requests for the patch list, four
        // for the base configuration.
        Assert.Equal(patchList ? [BaseConfigPath, PatchListPath, PatchListPath] : Enumerable.Repeat(BaseConfigPath, 4), RequestPaths);
        // The base configuration is stored only in the case where the patch list is the oversized
        // one.
        Assert.Equal(patchList, Prefs.HasKey(GameLanch.CONFIG_JSONDATA_KEY));
        Assert.False(Prefs.HasKey(GameLanch.VERSION_CONFIG_STR_KEY));
        Assert.True(Logged("Answer too large: more than 1048576 bytes"));
        Assert.True(Logged("GameLanch LoadHotFixLocalAssembly Done 1.0.0"));
        AssertDataFolderSmall();
    }

    [Fact]
    public void ModuleOver64Mb_StoppedWithoutWritingAndPackagedEntered()
    {
        WriteServerFile(PatchListPath, PatchList());
        string full = Path.Combine(ServerRoot, PatchPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using (var file = new FileStream(full, FileMode.Create))
        {
            // Sets a length of 80,000,000 bytes without the test having to build that content in
            // memory.
            file.SetLength(80L * 1000 * 1000);
        }

        // The first attempt and the background repeat with its three retries.
        StartRun(() => Launcher.isLoadRemoteDll && RequestPaths.Count(p => p == "/" + PatchPath) == 5);

        Assert.True(Logged("GameLanch LoadHotFixLocalAssembly Done 1.0.0"));
        Assert.True(Logged("Answer too large: more than " + ModuleEnvelope.MaxEnvelopeLength + " bytes"));
        // The folder is tested first because enumerating one that does not exist throws.
        Assert.False(Directory.Exists(StorageModuleFolder) && Directory.EnumerateFiles(StorageModuleFolder, "*", SearchOption.AllDirectories).Any());
        AssertDataFolderSmall();
    }

    [Fact]
    public void AnswerWithNulBytes_LoggedAsOneCappedLineOfText()
    {
        // Every seventh byte from index 0 is NUL and the others are letters; the total of 10240 is
        // the size expected at the end of each line.
        WriteServerFile(BaseConfigPath, Enumerable.Range(0, 10 * 1024).Select(i => (byte)(i % 7 == 0 ? 0 : 'a' + (i % 26))).ToArray());
        // Removes earlier entries, so that the lines collected below belong to this run.
        EngineLog.ClearCaptured();

        StartRun();

        var lines = EngineLog.Captured().Select(e => e.Message).Where(m => m.Contains("Msg:", StringComparison.Ordinal) || m.Contains("successContent:", StringComparison.Ordinal)).ToList();
        // Needed because the check over all lines would also pass on an empty list.
        Assert.NotEmpty(lines);
        Assert.All(lines, line =>
        {
            Assert.DoesNotContain(line, c => char.IsControl(c));
            Assert.Contains("\\x00", line, StringComparison.Ordinal);
            Assert.EndsWith(" … (10240 bytes)", line, StringComparison.Ordinal);
            // The 200 extra characters leave room for the text around the shortened excerpt.
            Assert.True(line.Length < LogExcerpt.MaxChars + 200, "line of " + line.Length + " characters");
        });
    }

    [Fact]
    public void NoTrustedKey_PatchNotDownloadedStoredOneKeptAndPackagedEntered()
    {
        WriteServerFile(PatchListPath, PatchList());
        WriteServerFile(PatchPath, SignedModule());
        StartRun();
        // Makes sure a module was stored, as the checks after the second run would otherwise prove
        // nothing.
        Assert.Equal(StoredPatch, Prefs.GetString(GameLanch.PACKAGE_VERSION_CURRENT_PATH));

        // A build that trusts no key, on a device that stored a module under an earlier one.
        File.WriteAllText(Path.Combine(Application.StreamingAssetsPath, "Json", "trustedModuleKeys.json"), "{}");
        StartRun();

        // The patch list is still read; the missing key stops the road just before the module
        // request.
        Assert.Equal([BaseConfigPath, PatchListPath], RequestPaths);
        Assert.True(Logged("GameLanch LoadHotfix: no trusted module key, 1.0.1 is not downloaded"));
        Assert.True(Logged("GameLanch LoadHotFixLocalAssembly Done 1.0.0"));
        // With no key the stored module is passed over but kept, whereas one that fails its
        // signature check is deleted.
        Assert.True(File.Exists(StoredPatch));
    }

    /// <summary>A module whose "Main" has the other hand-over members, and an "Init" that throws or none.</summary>
    private static byte[] BrokenModule(bool initThrows)
    {
        // This builder can write its assembly out as an image, which the test needs in order to
        // sign the bytes.
        var assembly = new PersistedAssemblyBuilder(new AssemblyName("brokenhotfix"), typeof(object).Assembly);
        var type = assembly.DefineDynamicModule("brokenhotfix").DefineType("Main", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
        // Both of these members exist and return at once, which leaves Init as the only part that
        // can fail.
        Empty(type, "SetMainBehaviour", typeof(Component));
        Empty(type, "AddComponent", typeof(SceneObject));
        if (initThrows)
        {
            var il = type.DefineMethod("Init", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes).GetILGenerator();
            il.Emit(OpCodes.Ldstr, "broken Init");
            il.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
            il.Emit(OpCodes.Throw);
        }

        // The type has to be completed before the assembly is saved.
        type.CreateType();
        using var image = new MemoryStream();
        assembly.Save(image);
        return image.ToArray();
    }

    /// <summary>
    /// A void method needs nothing but a return instruction to be valid.
    /// </summary>
    private static void Empty(TypeBuilder type, string name, Type parameter) =>
        type.DefineMethod(name, MethodAttributes.Public | MethodAttributes.Static, typeof(void), [parameter]).GetILGenerator().Emit(OpCodes.Ret);

    private void AssertDataFolderSmall()
    {
        // Writes pending preferences to disk first, so that an oversized value kept in them is
        // counted too.
        Prefs.Save();
        long bytes = Directory.EnumerateFiles(Application.PersistentDataPath, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(bytes < 3 * 1024 * 1024, "the data folder holds " + bytes + " bytes");
    }
}
