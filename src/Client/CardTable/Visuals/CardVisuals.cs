/*
 * Controls a card's look by writing shader values to the materials of whichever face switcher the
 * card uses. An InitVisuals overload comes first: it stores the face materials in _material and
 * _backMaterial, which the other methods share and mostly skip while null. InitCardVisual follows,
 * because it relies on the card kind set there. Pointer events and selection end in SetLight,
 * which fades light and shadow by tweens, while the dissolves and the timed light run as frame
 * routines. A zibbet's set-up goes on into LoadPicture, whose image handle this component owns and
 * must dispose.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Client.Backend.Config;
using Client.Backend.Records;
using Client.CardTable.Art;
using Client.CardTable.Data;
using Client.CardTable.Motion;
using Client.Media.Caches;
using Client.Media.Loading;
using Client.Media.Players;
using Client.Presentation.Pointer3D;
using Client.Session.Hubs;
using Client.Session.Options;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Rendering.Particles;
using Runtime.RichText;
using Runtime.Routines;
using Runtime.Timing;
using Runtime.Tweens;
using S = Client.CardTable.Data.CardsTextureStorage;

namespace Client.CardTable.Visuals;

/// <summary>
/// The look of a card: its own copies of the shown face set's materials and the shader values on them (atlas cell,
/// effect, flare, light, greying), the zibbet picture through an image handle, the shop price plate, lights that
/// follow hover and selection, the shadow, and the dissolve out and in with their particles. Main thread only; the
/// zibbet set-up resumes on the main loop after its picture has loaded.
/// </summary>
public sealed class CardVisuals : Component
{
    public RichTextLabel? _suitText, _rankText, _scoreText, _faceValueText, _faceTypeText, _priceText, _descriptionText;
    public FaceSwitcher? _faceSwitcher;
    /// <summary>
    /// Optional. While it is null, a consumable zibbet is drawn with _faceSwitcher like the others,
    /// and set-up switches neither face set on or off.
    /// </summary>
    public FaceSwitcher? _faceSwitcherConsumable;
    public FaceSwitcher? _faceSwitcherPlayingCard;
    public CardImageRandomizer? _overrideImageRandomizer;
    /// <summary>
    /// Length in seconds of the light and shadow fades. LightRoutine divides by it only inside a
    /// loop that a zero length never enters.
    /// </summary>
    public float _animationDuration = 1f;
    public SceneObject? _priceBackground;
    public MeshRenderer? _priceBackgroundRenderer;
    public RichTextLabel? _priceTMP;
    public Texture? _priceActive, _priceInactive;
    /// <summary>The price on the gold plate of a selected zibbet and on the slate plate of one at rest.</summary>
    public Color _priceTextActive = PriceTextOnGold, _priceTextInactive = PriceTextOnSlate;

    public static readonly Color PriceTextOnGold = Color.FromHex("#2A1A08"), PriceTextOnSlate = Color.FromHex("#F4F1E6");
    public List<MeshRenderer> _shadowMeshRenderers = [];
    /// <summary>
    /// Shadow look of a lit zibbet, copied from its variant during set-up and used by SetLight only
    /// when the target intensity is -1.
    /// </summary>
    public Color highlightColor;
    public float highlightContrast;
    public ParticleSystem? _disolveParticleSystem, _appearanceParticleSystem, _outlineParticleSystem;
    /// <summary>
    /// Taken off the destruction time to get the particles' duration and lifetime, so they end that
    /// much before the dissolve's own time is up.
    /// </summary>
    public float _particleTimeOffset = 0.1f;
    /// <summary>
    /// Objects that do not dissolve with the shader: they are hidden halfway through a dissolve out
    /// and shown halfway through a dissolve in.
    /// </summary>
    public SceneObject[] _disolveChildObjects = [];

    private Interactable3D? _interactable;
    /// <summary>
    /// Address the card is bound to. Set-up compares it with the new address to skip a repeated
    /// load, so it has to be emptied whenever the picture is given up.
    /// </summary>
    private string _imageUrl = "";
    private Texture? _cardImage;
    private Material? _material;
    private Material? _backMaterial;
    /// <summary>
    /// Assigned only by the zibbet set-up. It stays null on a card that has only been a playing
    /// card, and the shadow fades are then skipped.
    /// </summary>
    private Material? _shadowMaterial;
    private Routine? _lightRoutine;
    private bool _lightRoutineRunning;
    private bool _isPlayerOwned;
    private bool _isAttackZibbet;
    private bool _isZibbet;
    private bool _zibbetInShop;
    private bool _isHovering, _isSelected;
    /// <summary>
    /// Address of the load under way, empty once that load ends. A load that finds another address
    /// here after its await has been overtaken by a later binding.
    /// </summary>
    private string _currentImageUrl = "";
    /// <summary>
    /// Owned by this component. _cardImage is this handle's texture, so the two are dropped
    /// together.
    /// </summary>
    private ImageHandle? _imageHandle;
    private AnimatedMediaHandle? _animatedMediaHandle;
    private AnimatedFramesPlayer? _animatedFramesPlayer;

    /// <summary>The looks asset; the scene's unless a caller set one.</summary>
    public S Looks { get; set; } = S.Current;

    /// <summary>
    /// The card shader's draw-order uniform: a card of a higher order is drawn over one of a lower order wherever
    /// they overlap, however the two sway and tilt. 0 (every row but the hand) leaves depth alone.
    /// </summary>
    public const string DrawOrderStr = "_DrawOrder";

    public Material? Material => _material;
    public Material? BackMaterial => _backMaterial;
    public Material? ShadowMaterial => _shadowMaterial;
    public string ImageUrl => _imageUrl;
    public string CurrentImageUrl => _currentImageUrl;
    public Texture? CardImage => _cardImage;
    public bool IsZibbet => _isZibbet;
    public bool LightRoutineRunning => _lightRoutineRunning;

    private CardAnimationVisuals? Motion => GetComponent<CardAnimationVisuals>();

    /// <summary>
    /// All three handlers end in SetLight, though a zibbet ignores enter and exit and lights on
    /// selection alone. Both dissolve particle systems are stopped here, so they wait until a
    /// dissolve plays them.
    /// </summary>
    public void Initialize(Interactable3D interactable)
    {
        _interactable = interactable;
        Subscribe<Action<Interactable3D, bool>>((_, state) => OnSelected(state), h => interactable.SelectEvent += h, h => interactable.SelectEvent -= h);
        Subscribe<Action<Interactable3D>>(_ => OnPointerEnter(), h => interactable.PointerEnterEvent += h, h => interactable.PointerEnterEvent -= h);
        Subscribe<Action<Interactable3D>>(_ => OnPointerExit(), h => interactable.PointerExitEvent += h, h => interactable.PointerExitEvent -= h);
        _disolveParticleSystem?.Stop();
        _appearanceParticleSystem?.Stop();
    }

    // ---- Lights ----

    private float GetTargetIntensity(bool lit)
    {
        // For both kinds of card the looks hold a pair: X and Y are rest and lit for a playing
        // card, but not owned and owned for a zibbet at rest.
        if (!_isZibbet) return lit ? Looks.CardLightIntensity.Y : Looks.CardLightIntensity.X;
        // Besides being the lit intensity of a zibbet, -1 tells SetLight to use the highlight
        // shadow.
        if (lit) return -1f;
        return _isPlayerOwned ? Looks.ZibbetLightIntensity.Y : Looks.ZibbetLightIntensity.X;
    }

    public void SetLight(bool isLighting, Color? lightColor = null, bool withAnim = true)
    {
        // Attack zibbets take no part in hover, selection or rest lighting; SetLightColor can
        // still be called for them directly.
        if (_isAttackZibbet) return;
        var intensity = GetTargetIntensity(isLighting);
        // The exact comparison works because GetTargetIntensity returns the same -1 literal with
        // no arithmetic in between.
        var highlight = intensity == -1f;
        SetLightColor(intensity, lightColor, withAnim,
            highlight ? highlightColor : Looks.DefaultShadowColor,
            highlight ? highlightContrast : Looks.DefaultShadowContrast);
    }

    /// <summary>
    /// Changes the light at once or by tween. The shadow arguments count only on the animated path:
    /// without animation the method returns once the intensity is written.
    /// </summary>
    public void SetLightColor(float lightIntensity, Color? lightColor, bool withAnim, Color? shadowColor = null, float? shadowContrast = null)
    {
        if (_material == null) return;
        if (lightColor is { } colour) _material.SetColor(S.LightColorStr, colour);
        // Ends a fade still running, which would otherwise go on writing the intensity against the
        // new value.
        _material.KillTweens();
        if (!withAnim)
        {
            _material.SetFloat(S.LightIntensityStr, lightIntensity);
            return;
        }
        _material.FloatTo(S.LightIntensityStr, lightIntensity, _animationDuration).SetEase(Ease.OutQuad);
        // A caller that passes no shadow colour leaves the shadow as it is, and so does a card
        // without a shadow material.
        if (shadowColor is not { } shadow || _shadowMaterial == null) return;
        _shadowMaterial.KillTweens();
        _shadowMaterial.ColorTo(S.ShadowColor, shadow, _animationDuration).SetEase(Ease.OutQuad);
        _shadowMaterial.FloatTo(S.ShadowContrast, shadowContrast ?? Looks.DefaultShadowContrast, _animationDuration).SetEase(Ease.OutQuad);
    }

    private void OnSelected(bool selected)
    {
        _isSelected = selected;
        if (_isZibbet && _zibbetInShop) ShowPricePlate(selected);
        // Deselecting a playing card with the pointer still over it leaves it lit; it goes dark
        // when the pointer leaves.
        SetLight(selected || _isHovering);
    }

    private void OnPointerEnter()
    {
        if (_isZibbet) return;
        _isHovering = true;
        SetLight(true);
    }

    private void OnPointerExit()
    {
        if (_isZibbet) return;
        _isHovering = false;
        // A selected card stays lit after the pointer has gone, so the target comes from the
        // selection and is not simply off.
        SetLight(_isSelected);
    }

    private void ShowPricePlate(bool active)
    {
        if (_priceBackgroundRenderer?.MaterialInstance is { } plate)
            plate.SetTexture(S.ZibbetMainTextureStr, active ? _priceActive : _priceInactive);
        if (_priceTMP != null) _priceTMP.Color = active ? _priceTextActive : _priceTextInactive;
    }

    /// <summary>
    /// Call it after InitVisuals, which sets _isZibbet; otherwise the shop flag and the price plate
    /// are not handled for a zibbet.
    /// </summary>
    public void InitCardVisual(bool isPlayer, bool inShop, bool isAttackZibbet)
    {
        _isPlayerOwned = isPlayer;
        _isAttackZibbet = isAttackZibbet;
        // Runs after the two flags above are stored, since SetLight reads ownership for the rest
        // intensity and leaves attack zibbets alone.
        SetLight(false, null, false);
        if (!_isZibbet) return;
        _zibbetInShop = inShop;
        _priceBackground?.SetActive(inShop);
        // The plate follows the present selection, so a card set up while selected gets the gold
        // plate straight away.
        if (inShop) ShowPricePlate(_isSelected);
    }

    /// <summary>Sets the card's draw order on both faces (see <see cref="DrawOrderStr"/>).</summary>
    public void SetDrawOrder(int order)
    {
        // The order is kept only on the materials, so a call made before InitVisuals has taken
        // them has no effect.
        _material?.SetFloat(DrawOrderStr, order);
        _backMaterial?.SetFloat(DrawOrderStr, order);
    }

    /// <summary>
    /// Greys the front face by lowering lightness to 0.3 and saturation to 0.6; Enable puts both
    /// back to 1, the values the templates start with.
    /// </summary>
    public void Disable()
    {
        _material?.SetFloat(S.CardLightness, 0.3f);
        _material?.SetFloat(S.Saturation, 0.6f);
    }

    public void Enable()
    {
        _material?.SetFloat(S.CardLightness, 1f);
        _material?.SetFloat(S.Saturation, 1f);
    }

    public void SetFlareColor(Color colour)
    {
        if (_material == null) return;
        _material.ColorTo(S.FlareColorStr, colour, 1f).SetEase(Ease.OutQuad);
        _material.ColorTo(S.MainColorStr, colour, 1f).SetEase(Ease.OutQuad);
    }

    // ---- Effects ----

    public void SetEffect(int zibbetEffectIndex)
    {
        var effects = Looks.EffectsVisuals;
        // An index outside the list leaves the present effect and its keywords untouched.
        if (_material == null || zibbetEffectIndex < 0 || zibbetEffectIndex >= effects.Count) return;
        var record = effects[zibbetEffectIndex];
        // Keywords add up, so the previous effect's must go before the new one is enabled. This
        // clears every keyword, including the alpha test that a dissolve turns on.
        _material.ClearKeywords();
        _backMaterial?.ClearKeywords();
        var keyword = S.EffectTypeStr + "_" + record.EntropyEffectString;
        _material.EnableKeyword(keyword);
        // A record without an entropy effect needs only its keyword and zero opacity; textures
        // from an earlier effect stay on the material.
        if (!record.HasEntropyEffect)
        {
            _material.SetFloat(S.EffectOpacityStr, 0f);
            return;
        }
        var texture = record.EffectTexture;
        var offset = new Vector4(record.EffectOffset.X, record.EffectOffset.Y, 0f, 0f);
        // The chained effect differs in two ways: its texture depends on whether the card is a
        // zibbet, and it is also drawn on the back. For other effects the back keeps no effect
        // keyword.
        if (zibbetEffectIndex == S.ChainedEffectIndex)
        {
            texture = _isZibbet ? Looks.ChainedZibbetTexture : Looks.ChainedPlayingTexture;
            if (_backMaterial != null)
            {
                _backMaterial.SetTexture(S.EffectTextureMainStr, texture);
                _backMaterial.SetTexture(S.EffectTextureAdditionalStr, record.GradientTexture);
                _backMaterial.SetVector(S.EffectOffsetStr, offset);
                _backMaterial.EnableKeyword(keyword);
            }
        }
        _material.SetTexture(S.EffectTextureMainStr, texture);
        _material.SetTexture(S.EffectTextureAdditionalStr, record.GradientTexture);
        _material.SetVector(S.EffectOffsetStr, offset);
        _material.SetFloat(S.EffectTilingStr, record.EffectTilling);
        _material.SetFloat(S.EffectDisolveContrastStr, record.EffectDisolveContrast);
        _material.SetFloat(S.EffectDisolveOffsetStr, record.EffectDisolveOffset);
        _material.SetFloat(S.EffectOpacityStr, record.EffectOpacity);
        _material.SetFloat(S.EffectViewInfluenceStr, record.ViewInfluence);
        _material.SetFloat(S.SpeedStr, record.Speed);
    }

    // ---- Set-up ----

    private void TakeMaterials(FaceSwitcher? faces)
    {
        // With no face switcher both fields become null, which the rest of the class treats as "no
        // material yet".
        _material = faces?.Material;
        _backMaterial = faces?.BackMaterial;
    }

    private void StopLightRoutine()
    {
        if (_lightRoutine == null) return;
        StopRoutine(_lightRoutine);
        _lightRoutine = null;
        // A stopped routine does not reach its own closing lines, so the flag has to be lowered
        // here.
        _lightRoutineRunning = false;
    }

    public void InitVisuals(Card card)
    {
        _isZibbet = false;
        TakeMaterials(_faceSwitcherPlayingCard);
        // Has to follow TakeMaterials, because the effect is written to the materials just taken.
        SetEffect(Looks.GetEffectIndex(card.appliedEffect));
        if (_material == null) return;
        _material.SetColor(S.FlareColorStr, Looks.CardFlareColor);
        _material.SetColor(S.LightColorStr, Looks.CardLightColor);
        _material.SetFloat(S.LightIntensityStr, Looks.CardLightIntensity.X);
        // No frame passes between writing the rest intensity above and this stop, so an older
        // light fade cannot overwrite it.
        StopLightRoutine();
        if (_overrideImageRandomizer != null)
        {
            _overrideImageRandomizer.Init(_material);
            // The randomizer runs only for a card of rank 0 and is switched off again when the
            // same object is bound to a ranked card.
            _overrideImageRandomizer.Enabled = card.rank == 0;
        }
        var cell = CardArt.AtlasElement(card.rank, card.suit);
        _material.SetVector(S.AtlasElementNumbersStr, new Vector4(cell.X, cell.Y, 0f, 0f));
    }

    public async Task InitVisuals(Zibbet zibbet)
    {
        // Set before the first await, so a caller can go on to InitCardVisual without waiting for
        // the picture.
        _isZibbet = true;
        if (_priceTMP != null) _priceTMP.Text = zibbet.price.ToString(CultureInfo.InvariantCulture);
        await SetupZibbetMaterial(zibbet);
    }

    private FaceSwitcher? ZibbetFaces(Zibbet zibbet) =>
        _faceSwitcherConsumable != null && zibbet.consumable != 0 ? _faceSwitcherConsumable : _faceSwitcher;

    /// <summary>
    /// Everything up to LoadPicture runs without a pause, so the card has its colours and a default
    /// picture before loading begins. An exception in that stretch is logged here and does not
    /// reach the caller.
    /// </summary>
    private async Task SetupZibbetMaterial(Zibbet zibbet)
    {
        var mediaId = zibbet.fileS3Id ?? "";
        string url;
        try
        {
            var faces = ZibbetFaces(zibbet);
            TakeMaterials(faces);
            if (_shadowMeshRenderers.Count > 0)
            {
                // All shadow renderers get the first one's material instance, so a single tween or
                // routine moves them together.
                _shadowMaterial = _shadowMeshRenderers[0].MaterialInstance;
                foreach (var r in _shadowMeshRenderers) r.Material = _shadowMaterial;
            }
            // A disabled zibbet shows the chained effect in place of its own.
            SetEffect(zibbet.disabled ? S.ChainedEffectIndex : Looks.GetEffectIndex(zibbet.appliedEffect));
            if (_faceSwitcherConsumable != null)
            {
                _faceSwitcherConsumable.SceneObject.SetActive(zibbet.consumable != 0);
                _faceSwitcher?.SceneObject.SetActive(zibbet.consumable == 0);
            }
            var variant = Looks.GetVariantTexture(zibbet.typ);
            // With an unknown type there are no colours or atlas cell to apply, so set-up ends
            // here, before any picture is requested.
            if (variant == null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[CardVisuals] ZibbetCategoryVisual not found for type: {0}", zibbet.typ));
                return;
            }
            // Keeps a card lit if it is bound again while selected. No animation, so the variant's
            // light colour and intensity appear together.
            SetLight(_isSelected || _isHovering, variant.LightColor, false);
            var material = _material!;
            material.SetFloat(S.ZibbetBaseContrastStr, variant.BaseContrast);
            material.SetColor(S.FlareColorStr, variant.FlareColor);
            material.SetFloat(S.FlareSpeedStr, variant.FlareSpeed);
            material.SetColor(S.MainColorStr, variant.MainColor);
            StopLightRoutine();
            // A disabled zibbet gets the default shadow as its highlight, so lighting it does not
            // give its shadow the variant's look.
            highlightColor = zibbet.disabled ? Looks.DefaultShadowColor : variant.HighlightColor;
            highlightContrast = zibbet.disabled ? Looks.DefaultShadowContrast : variant.HighlightContrast;
            material.SetVector(S.AtlasElementNumbersStr, new Vector4(variant.AtlasNumber.X, variant.AtlasNumber.Y, 0f, 0f));
            url = mediaId.Length == 0 ? "" : NetworkConfig.GetZibbetUrl(mediaId) ?? "";
            if (url.Length == 0)
            {
                // No address for this media id: the card keeps the default picture.
                ReleaseImageHandle();
                _imageUrl = "";
                material.SetTexture(S.ZibbetMainTextureStr, Looks.DefaultZibbetImage);
                return;
            }
            // This address is already shown or loading, so binding again with only a new effect or
            // type starts no second load.
            if (_imageUrl.Length > 0 && _imageUrl == url) return;
            // The default picture replaces the old texture before the handle behind that texture
            // is disposed.
            material.SetTexture(S.ZibbetMainTextureStr, Looks.DefaultZibbetImage);
            ReleaseImageHandle();
            _imageUrl = url;
            _currentImageUrl = url;
        }
        catch (Exception e)
        {
            Log.Error("[CardVisuals] Failed to initialize material for zibbet " + mediaId + ": " + e.Message);
            e.LogDetailed(this);
            // The failure may have come before the materials were taken, and the default picture
            // needs one to go on.
            if (_material == null) TakeMaterials(ZibbetFaces(zibbet));
            _material?.SetTexture(S.ZibbetMainTextureStr, Looks.DefaultZibbetImage);
            return;
        }
        await LoadPicture(url, mediaId);
    }

    /// <summary>
    /// Loads the picture and decides who keeps the handle. If the card is bound to A and then to B
    /// before A arrives, _currentImageUrl holds B: A's handle is disposed on arrival and B's is
    /// stored.
    /// </summary>
    private async Task LoadPicture(string url, string mediaId)
    {
        ImageHandle? handle = null;
        Exception? failure = null;
        try
        {
            handle = await ZibbetImageLoader.LoadWithHandle(url, CacheType.Permanent);
        }
        catch (Exception e)
        {
            // Held back so that an exception and a null handle go through the same failure branch
            // below.
            failure = e;
        }
        // The card may have been destroyed during the await. OnDestroy has then already run, so
        // the late handle must be disposed here.
        if (!IsAlive)
        {
            handle?.Dispose();
            return;
        }
        var current = _currentImageUrl == url;
        if (handle == null)
        {
            var message = failure?.Message ?? "no picture";
            Log.Error("[CardVisuals] Failed to load media for zibbet " + mediaId + ": " + message);
            failure?.LogDetailed(this);
            if (current)
            {
                _material?.SetTexture(S.ZibbetMainTextureStr, Looks.DefaultZibbetImage);
                // Forgotten, so binding the same media again tries the load again.
                _imageUrl = "";
            }
        }
        else if (current)
        {
            _imageHandle = handle;
            _cardImage = handle.Texture;
            _material?.SetTexture(S.ZibbetMainTextureStr, _cardImage ?? Looks.DefaultZibbetImage);
        }
        else
        {
            handle.Dispose();
        }
        // Only the load still current clears the field; an overtaken one must leave the newer
        // load's address in place.
        if (_currentImageUrl == url) _currentImageUrl = "";
    }

    private void ReleaseImageHandle()
    {
        // Emptying the fields afterwards makes a second call do nothing.
        _imageHandle?.Dispose();
        _imageHandle = null;
        _cardImage = null;
    }

    // ---- Dissolve ----

    public void PlayDestructionAnimation(float target)
    {
        // The target is the final dissolve offset: 1 is a whole card, and -1 is where DissolveIn
        // starts. The shadow fades in a separate routine alongside.
        StartRoutine(DissolveOut(target));
        if (_shadowMaterial != null) StartRoutine(ShadowContrast(0f));
    }

    public void DebugPlayDestructionAnimation() => PlayDestructionAnimation(-1f);

    public void PlayCreationAnimation()
    {
        StartRoutine(DissolveIn());
        if (_shadowMaterial != null) StartRoutine(ShadowContrast(1f));
    }

    private void PlayParticles(ParticleSystem? particles)
    {
        if (particles == null) return;
        // Duration and lifetime are set before Play so that this run uses them.
        var time = AnimationTimings.CardDestructionTime - _particleTimeOffset;
        particles.Duration = time;
        particles.StartLifetime = time;
        particles.Play();
    }

    /// <summary>
    /// Lowers the offset from 1 to the target over the destruction time, then holds it there for
    /// the delay. With target -1 the offset is 0 at half the time. The alpha test stays on at the
    /// end, as the card has to remain dissolved.
    /// </summary>
    private IEnumerator DissolveOut(float target)
    {
        var total = AnimationTimings.CardDestructionTime;
        var delay = AnimationTimings.CardDestructionDelay;
        _material?.EnableKeyword("_ALPHATEST_ON");
        _material?.SetTexture(S.DisolveTextureStr, Looks.DisolveTexture);
        _material?.SetColor(S.DisolveColorStr, Looks.DisolveColor);
        Motion?.DisolveShake();
        PlayParticles(_disolveParticleSystem);
        SoundsEvents.RaiseCardDestructionAnimation();
        var t = 0f;
        var hidden = false;
        while (t < total + delay)
        {
            t += Time.DeltaTime;
            if (t < total) _material?.SetFloat("_Disolve_Offset", 1f + (target - 1f) * Math.Clamp(t / total, 0f, 1f));
            else _material?.SetFloat("_Disolve_Offset", target);
            // The halfway point counts the delay too, and the flag makes the switch happen once.
            if (!hidden && t >= (total + delay) / 2f)
            {
                hidden = true;
                foreach (var o in _disolveChildObjects) o.SetActive(false);
            }
            yield return null;
        }
    }

    /// <summary>
    /// The reverse of DissolveOut, except that the delay comes first: the offset rises from -1 to 1
    /// only after it.
    /// </summary>
    private IEnumerator DissolveIn()
    {
        var total = AnimationTimings.CardDestructionTime;
        var delay = AnimationTimings.CardDestructionDelay;
        _material?.EnableKeyword("_ALPHATEST_ON");
        _material?.SetTexture(S.DisolveTextureStr, Looks.AppearanceTexture);
        _material?.SetColor(S.DisolveColorStr, Looks.AppearanceColor);
        // The loop writes nothing until the delay has passed, so without this the card would show
        // at its old offset until then.
        _material?.SetFloat("_Disolve_Offset", -1f);
        Motion?.AppearanceShake();
        PlayParticles(_appearanceParticleSystem);
        SoundsEvents.RaiseCardCreationAnimation();
        var t = 0f;
        var shown = false;
        while (t < total + delay)
        {
            t += Time.DeltaTime;
            // Maps progress 0 to 1 onto offset -1 to 1; a quarter of the way gives -0.5. Time is
            // added before the write, so the last pass reaches exactly 1.
            if (t > delay) _material?.SetFloat("_Disolve_Offset", Math.Clamp((t - delay) / total, 0f, 1f) * 2f - 1f);
            if (!shown && t >= (total + delay) / 2f)
            {
                shown = true;
                foreach (var o in _disolveChildObjects) o.SetActive(true);
            }
            yield return null;
        }
        // The card is whole again and no longer needs the alpha test.
        _material?.DisableKeyword("_ALPHATEST_ON");
    }

    /// <summary>
    /// Waits for the delay, then moves the contrast in a straight line from its present value: from
    /// 1.6 to 0 it passes 0.8 at half time. Callers check that the shadow material exists before
    /// starting it.
    /// </summary>
    private IEnumerator ShadowContrast(float target)
    {
        var total = AnimationTimings.CardDestructionTime;
        var delay = AnimationTimings.CardDestructionDelay;
        var start = _shadowMaterial!.GetFloat(S.ShadowContrast);
        var t = 0f;
        while (t < total + delay)
        {
            t += Time.DeltaTime;
            if (t > delay) _shadowMaterial.SetFloat(S.ShadowContrast, start + (target - start) * Math.Clamp((t - delay) / total, 0f, 1f));
            yield return null;
        }
    }

    /// <summary>
    /// Puts the offset back to that of a whole card at once, with no routine, for a card that is
    /// used again after a dissolve.
    /// </summary>
    public void ResetDestroy()
    {
        _material?.SetFloat("_AlphaClip", 0f);
        _material?.SetFloat("_Disolve_Offset", 1f);
    }

    public void PlayOutlineEffect(Color colour)
    {
        if (_outlineParticleSystem == null) return;
        _outlineParticleSystem.StartColor = colour;
        _outlineParticleSystem.Play();
    }

    public void AnimateShadowColor(Color colour) =>
        _shadowMaterial?.ColorTo(S.ShadowColor, colour, AnimationTimings.SectionGrowthTime);

    public void AnimateLightIntensity(float targetIntensity, Color targetShadowColor)
    {
        // Two light routines would write the same values in turn, so the earlier one is stopped
        // first.
        StopLightRoutine();
        _lightRoutine = StartRoutine(LightRoutine(targetIntensity, targetShadowColor));
    }

    /// <summary>
    /// Fades light and shadow colour together, from whatever they are now, so a fade that replaces
    /// another goes on without a jump. It waits for a material first and can therefore be started
    /// before InitVisuals.
    /// </summary>
    private IEnumerator LightRoutine(float targetIntensity, Color targetShadowColor)
    {
        _lightRoutineRunning = true;
        while (_material == null) yield return null;
        var startIntensity = _material.GetFloat(S.LightIntensityStr);
        var startShadow = _shadowMaterial?.GetColor(S.ShadowColor) ?? Looks.DefaultShadowColor;
        var elapsed = 0f;
        while (elapsed < _animationDuration)
        {
            // Added before the fraction is worked out, so the last pass lands on the target: with
            // 0.35 s and steps of 0.1 s the fourth pass has 0.4 s, clamped to 1.
            elapsed += Time.DeltaTime;
            var f = Math.Clamp(elapsed / _animationDuration, 0f, 1f);
            _material.SetFloat(S.LightIntensityStr, startIntensity + (targetIntensity - startIntensity) * f);
            _shadowMaterial?.SetColor(S.ShadowColor, Color.Lerp(startShadow, targetShadowColor, f));
            yield return null;
        }
        _lightRoutineRunning = false;
        _lightRoutine = null;
    }

    /// <summary>
    /// A null text empties its label and does not keep the old one; labels the card lacks are
    /// skipped.
    /// </summary>
    public void SetTexts(string? suit, string? rank, string? faceValue, string? faceType, string? price, string? description, string? score)
    {
        if (_suitText != null) _suitText.Text = suit ?? "";
        if (_rankText != null) _rankText.Text = rank ?? "";
        if (_faceValueText != null) _faceValueText.Text = faceValue ?? "";
        if (_faceTypeText != null) _faceTypeText.Text = faceType ?? "";
        if (_priceText != null) _priceText.Text = price ?? "";
        if (_descriptionText != null) _descriptionText.Text = description ?? "";
        if (_scoreText != null) _scoreText.Text = score ?? "";
    }

    /// <summary>
    /// Takes ownership of the handle, which is disposed when another replaces it, in ReleaseVisuals
    /// or in OnDestroy.
    /// </summary>
    public void SetupAnimatedContent(AnimatedMediaHandle mediaHandle)
    {
        try
        {
            _animatedFramesPlayer ??= GetComponent<AnimatedFramesPlayer>() ?? AddComponent<AnimatedFramesPlayer>();
            _animatedMediaHandle?.Dispose();
            _animatedMediaHandle = mediaHandle;
            // Thrown to reach the catch below, so a missing material is logged like any other
            // failure.
            if (_material == null) throw new InvalidOperationException("the card has no material yet");
            _animatedFramesPlayer.Initialize(mediaHandle, _material);
            _animatedFramesPlayer.Play();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[CardVisuals] Setup animated content: {0} with {1} frames", mediaHandle.Type, mediaHandle.AnimatedFrames?.Count ?? 1));
        }
        catch (Exception e)
        {
            Log.Error("[CardVisuals] Failed to setup animated content: " + e.Message);
            // If playback fails, the first frame serves as a still picture, provided there is a
            // frame and a material.
            if (mediaHandle.GetFirstFrame() is { } first) _material?.SetTexture(S.ZibbetMainTextureStr, first);
        }
    }

    public void ReleaseVisuals()
    {
        ReleaseImageHandle();
        _animatedMediaHandle?.Dispose();
        _animatedMediaHandle = null;
        if (_animatedFramesPlayer != null) SceneObject.Destroy(_animatedFramesPlayer);
        _animatedFramesPlayer = null;
        // Without this, binding the same zibbet again would match the old address and skip the
        // load, though its picture has been released.
        _imageUrl = "";
    }

    protected override void OnDestroy()
    {
        // Covers only handles already stored; a picture still loading is disposed by LoadPicture
        // when it finds the card no longer alive.
        ReleaseImageHandle();
        _animatedMediaHandle?.Dispose();
    }
}
